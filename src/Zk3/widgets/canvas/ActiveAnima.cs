/*
 * Simulates a spring frame by frame on one transform property chosen by style. Begin starts or
 * restarts it with a velocity, OnFrame integrates the motion, and Restore puts the property back
 * and zeroes the motion once it is slow enough. Zero velocity and acceleration mark the resting
 * state, in which OnFrame either counts towards the next kick or disables the component. The
 * captured start values are the spring's centre, so they must be set before the motion runs.
 */
using Orix.Engine;

/// <summary>
/// A damped spring that jiggles an object after a velocity kick (rotation, position or scale)
/// and settles it back where it started, optionally kicking again after a rest.
/// </summary>
public class ActiveAnima : Behaviour
{
    public enum Style { Rotate = 0, Move = 1, Scale = 2 }

    /// <summary>
    /// Limit for both speed and acceleration. With a spring factor of 128, an acceleration below 3
    /// means the object is within about 0.023 of its centre, so the final snap is small.
    /// </summary>
    const float RestSpeed = 3f;

    [SavedField] public Style style = Style.Move;
    [SavedField] public Vector3 initVelocity;
    [SavedField] public bool playOnAwake = true;
    public Vector3 velocity;
    public Vector3 acceleration;
    public Vector3 angles;
    Transform? _trans;
    Vector3 _oAngle, _oPosition, _oScale;
    [SavedField] public float springFactor = 128f;

    /// <summary>Velocity kept per 5 ms.</summary>
    [SavedField] public float dampFactor = 0.99f;

    /// <summary>Seconds at rest before the next kick; 0 or less: none.</summary>
    [SavedField] public float loop;

    public float loopTime;

    public Transform Trans => _trans != null ? _trans : (_trans = transform);

    public Vector3 InitEulerAngles { get => _oAngle; set => _oAngle = value; }
    public Vector3 InitPosition { get => _oPosition; set => _oPosition = value; }
    public Vector3 InitScale { get => _oScale; set => _oScale = value; }

    public static ActiveAnima? Begin(SceneObject? target, Vector3 initVelocity, Style style, float loop = 0f, float springFactor = 128f, float dampFactor = 0.99f)
    {
        if (target == null) return null;
        var a = target.GetComponent<ActiveAnima>();
        // Restored while the old style is still set, because Restore resets only that style's
        // property. The start values captured earlier are kept.
        if (a != null) a.Restore();
        else
        {
            a = target.AddComponent<ActiveAnima>();
            a.SetInitValue();
            // Starts at the captured rotation, so the spring exerts no pull until the kick has
            // moved it.
            a.angles = a._oAngle;
        }
        a.style = style;
        a.velocity = initVelocity;
        a.initVelocity = initVelocity;
        a.loop = loop;
        a.springFactor = springFactor;
        a.dampFactor = dampFactor;
        a.enabled = true;
        return a;
    }

    public static void Remove(SceneObject? target)
    {
        if (target == null) return;
        var a = target.GetComponent<ActiveAnima>();
        if (a == null) return;
        // Puts the object back first; otherwise it would stay wherever the swing had taken it.
        a.Restore();
        Destroy(a);
    }

    public static bool IsPlaying(SceneObject? target)
    {
        if (target == null) return false;
        var a = target.GetComponent<ActiveAnima>();
        // A looping animation counts as playing during its rests too, as long as it is enabled.
        return a != null && a.enabled && (a.loop > 0f || a.velocity.magnitude >= RestSpeed || a.acceleration.magnitude >= RestSpeed);
    }

    public void SetInitValue()
    {
        var t = Trans;
        _oAngle = t.localEulerAngles;
        _oPosition = t.localPosition;
        _oScale = t.localScale;
    }

    public void SetInitValue(Vector3 eulerAngles, Vector3 position, Vector3 scale)
    {
        _oAngle = eulerAngles;
        _oPosition = position;
        _oScale = scale;
    }

    /// <summary>
    /// Ends the motion but leaves enabled alone, so a looping component goes on to count its rest.
    /// </summary>
    public void Restore()
    {
        loopTime = 0f;
        velocity = Vector3.zero;
        acceleration = Vector3.zero;
        angles = _oAngle;
        var t = Trans;
        switch (style)
        {
            case Style.Rotate: t.localEulerAngles = _oAngle; break;
            case Style.Move: t.localPosition = _oPosition; break;
            case Style.Scale: t.localScale = _oScale; break;
        }
    }

    protected override void OnStart()
    {
        if (playOnAwake) SetInitValue();
        else enabled = false;
    }

    protected override void OnFrame()
    {
        if (velocity == Vector3.zero && acceleration == Vector3.zero)
        {
            if (loop <= 0f)
            {
                enabled = false;
                return;
            }
            // Checked before the time is added: with loop 1 and frames of 0.25 s, loopTime reaches
            // 1.25 on the fifth resting frame and the kick comes on the sixth. Movement starts the
            // frame after.
            if (loop < loopTime)
            {
                velocity = initVelocity;
                loopTime = 0f;
            }
            else loopTime += Time.deltaTime;
            return;
        }
        // A long frame counts as at most 0.04 s, since a large step would throw the spring far
        // past its centre. A 0.5 s hitch therefore slows the motion instead.
        float dt = EngineMath.Clamp(Time.deltaTime, 0f, 0.04f);
        var t = Trans;
        switch (style)
        {
            case Style.Rotate:
                // The pull is measured from the running sum in angles, not from the Euler angles
                // read back from the transform, which may be wrapped.
                acceleration = -(angles - _oAngle) * springFactor;
                velocity += acceleration * dt;
                angles += velocity * dt;
                t.localEulerAngles += velocity * dt;
                break;
            case Style.Move:
                // Pulls back in proportion to the offset: 0.1 off centre at factor 128 gives an
                // acceleration of 12.8 towards it. Velocity is updated before position, so the
                // step uses the new speed.
                acceleration = -(t.localPosition - _oPosition) * springFactor;
                velocity += acceleration * dt;
                t.localPosition += velocity * dt;
                break;
            case Style.Scale:
                acceleration = -(t.localScale - _oScale) * springFactor;
                velocity += acceleration * dt;
                t.localScale += velocity * dt;
                break;
            default:
                // An unknown style moves nothing; zeroing the motion sends the next frame down the
                // resting path.
                Restore();
                return;
        }
        // The exponent makes damping independent of frame rate: 0.02 s is four 5 ms steps, so 0.99
        // to the power 4 keeps about 96 percent.
        velocity *= MathF.Pow(dampFactor, dt * 200f);
        // Both must be low: speed alone is also near zero at the far end of a swing, and
        // acceleration alone at the centre. A kick of 2 from the centre ends in its first frame.
        if (velocity.magnitude < RestSpeed && acceleration.magnitude < RestSpeed) Restore();
    }
}
