using Orix.Engine;

/// <summary>The start-up progress bar: the bar grows along x and a spark rides its end.</summary>
public class LoginBar : Behaviour
{
    public SceneObject? barObj;
    public SceneObject? liziObj;
    public float barLength;

    /// <summary>The spark's local y and z, taken when a bar starts (shared by every bar).</summary>
    public static float yPos, zPos;

    protected override void OnStart()
    {
        if (liziObj != null)
        {
            var p = liziObj.transform.localPosition;
            yPos = p.y;
            zPos = p.z;
            liziObj.transform.localPosition = Vector3.zero;
        }
        if (barObj != null) barObj.transform.localScale = new Vector3(0f, 1f, 1f);
    }

    /// <summary>Shows <paramref name="value"/> (0 to 1) of the bar.</summary>
    public void refreshBar(float value)
    {
        if (barObj != null) barObj.transform.localScale = new Vector3(value, 1f, 1f);
        if (liziObj != null) liziObj.transform.localPosition = new Vector3(barLength * value, yPos, zPos);
    }
}
