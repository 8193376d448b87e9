using Orix.Engine;
using Orix.Engine.Toolkit;

// Press, drag and scroll of the carousel: the pointer is cast onto the ring's plane.
public partial class NUIRotationView
{
    static bool ControllerScheme => UICamera.currentScheme == UICamera.ControlScheme.Controller;

    /// <summary>The pointer's point on the plane z = the carousel's world z; false when the ray runs along it.</summary>
    bool PointerOnPlane(out Vector2 point)
    {
        point = Vector2.zero;
        var cam = UICamera.currentCamera != null ? UICamera.currentCamera : Camera.main;
        if (cam == null) return false;
        var touch = UICamera.currentTouch;
        var screen = touch != null ? touch.pos : UICamera.lastEventPosition;
        var ray = cam.ScreenPointToRay(new Vector3(screen.x, screen.y, 0f));
        if (EngineMath.Approximately(ray.direction.z, 0f)) return false;
        float t = (transform.position.z - ray.origin.z) / ray.direction.z;
        var p = ray.GetPoint(t);
        point = new Vector2(p.x, p.y);
        return true;
    }

    /// <summary>A press (true) or release (false) over the carousel.</summary>
    public void Press(bool pressed)
    {
        if (pressed == _pressed || ControllerScheme) return;
        if (smoothDragStart && pressed) _dragStarted = false;
        // A release is always taken: otherwise a held press would freeze the ring for good.
        if (pressed && (!shouldRotate || !isActiveAndEnabled)) return;
        _pressed = pressed;
        if (pressed)
        {
            _momentum = 0f;
            if (smoothDragStart) return;
            if (!PointerOnPlane(out var p))
            {
                _pressed = false;
                return;
            }
            _lastPos = p;
            _dragStarted = true;
            if (HolderUsable) _holder!.OnRotationViewDragStarted(this);
            return;
        }
        if (_alignItem) AlignItem(-1, false);
        if (_dragStarted && HolderUsable) _holder!.OnRotationViewDragFinished(this);
    }

    /// <summary>Turns the ring so that the ring point under the pointer follows it.</summary>
    public void Drag()
    {
        if (!_pressed || ControllerScheme || !shouldRotate || !isActiveAndEnabled) return;
        if (!PointerOnPlane(out var p)) return;
        var t = transform;
        var n = (t.parent != null ? t.parent.rotation * _axis : _axis).normalized;
        var v = new Vector3(n.x + (1f - MathF.Abs(n.x)) * n.z, n.y + (1f - MathF.Abs(n.y)) * n.z, n.z);
        var d = new Vector2(-v.y, v.x).normalized;
        var scale = t.lossyScale;
        float sx = scale.x, sy = scale.y;
        float rho = MathF.Sqrt(d.x * sx * d.x * sx + d.y * sy * d.y * sy);
        if (!EngineMath.Approximately(sx, sy)) rho = MathF.Max(rho, MathF.Sqrt(d.y * sx * d.y * sx + d.x * sy * d.x * sy));
        rho *= _radius;
        if (EngineMath.Approximately(rho, 0f)) return;
        if (smoothDragStart && !_dragStarted)
        {
            _dragStarted = true;
            _lastPos = p;
            return;
        }
        float along = Vector2.Dot(d, p - _lastPos);
        float turn;
        if (MathF.Abs(v.z) > 0.2f)
        {
            var c = new Vector2(t.position.x, t.position.y);
            var q = _lastPos - c;
            var u = p - c;
            float g = Vector2.Dot(new Vector2(q.y, -q.x), u);
            turn = MathF.Abs(along) * RadToDeg * dragScale / rho;
            if (g * v.z >= 0f) turn = -turn;
        }
        else turn = along * RadToDeg * dragScale / rho;
        _lastPos = p;
        _momentum = momentum == 0f ? 0f : _momentum + turn * momentum * 0.0067f;
        Rotate(turn);
    }

    /// <summary>A wheel turn adds momentum (replacing momentum of the other sign).</summary>
    public void Scroll(float delta)
    {
        if (scrollFactor == 0f || !shouldRotate || !isActiveAndEnabled) return;
        float m = scrollFactor * delta;
        if (MathF.Sign(_momentum) >= 0 == m >= 0f) m += _momentum;
        _momentum = m;
        if (_alignItem) AlignItem(-1, false);
    }
}
