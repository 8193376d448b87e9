using System.Globalization;
using Durnel.Util;
using Orix.Engine;
using Orix.Engine.Toolkit;

/// <summary>A label that shows the clock, or the application version once.</summary>
public class VersionOrTime : Behaviour
{
    public bool isVersion;
    [NotSaved] public UILabel? lab;

    protected override void OnStart()
    {
        lab = GetComponent<UILabel>();
        if (lab != null && !isVersion) return;
        if (lab != null) lab.text = "V " + ENV.BundleVersion;
        // The removal takes effect at the end of the frame; this frame's clock must not overwrite the version.
        lab = null;
        OrixExtend.DestructIfOnly(this);
    }

    protected override void OnFrame()
    {
        if (lab != null) lab.text = DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture);
    }
}
