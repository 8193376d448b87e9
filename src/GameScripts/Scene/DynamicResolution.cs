using Orix.Engine;

/// <summary>Lowers the screen resolution on devices with little graphics memory.</summary>
public class DynamicResolution : Behaviour
{
    const int DesignWidth = 720, DesignHeight = 1280;
    const float DesignRatio = DesignWidth / (float)DesignHeight;
    const int LowGraphicsMemory = 1024;

    public int scaleWidth;
    public int scaleHeight;

    protected override void OnAwake()
    {
        if (SystemInfo.graphicsMemorySize <= LowGraphicsMemory) SetDesignContentScale();
    }

    /// <summary>
    /// Sets the resolution to (<see cref="scaleWidth"/>, <see cref="scaleHeight"/>), or, when both are 0,
    /// to the design size stretched to the screen's ratio; the width set is always odd.
    /// </summary>
    public void SetDesignContentScale()
    {
        var res = Screen.currentResolution;
        int w = res.width, h = res.height;
        if (scaleWidth == 0)
        {
            if (scaleHeight != 0) return;
            // A minimised window reports no size; there is no ratio to keep.
            if (w <= 0 || h <= 0) return;
            float r = w / (float)h;
            if (r > DesignRatio) { scaleWidth = (int)MathF.Floor(DesignHeight * r); scaleHeight = DesignHeight; }
            else if (r < DesignRatio) { scaleWidth = DesignWidth; scaleHeight = (int)MathF.Floor(DesignWidth / r); }
            else { scaleWidth = DesignWidth; scaleHeight = DesignHeight; }
        }
        if (scaleWidth <= 0 || scaleHeight <= 0) return;
        if (scaleWidth % 2 == 0) scaleWidth++;
        EngineLog.Log("目标分辨率为：" + scaleWidth + " " + scaleHeight + "  当前分辨率：" + w + " " + h);
        Screen.SetResolution(scaleWidth, scaleHeight, true);
    }
}
