namespace Orix.Engine.Toolkit;

/// <summary>
/// The runtime texture atlas as texture widgets see it. The application installs one in
/// <see cref="UITexture.packer"/>; it answers a widget through <see cref="UITexture.OnPackTexture"/>.
/// </summary>
public interface IUITexturePacker
{
    /// <summary>Registers the widget; true when it was told its atlas page already.</summary>
    bool Add(UITexture widget);

    /// <summary>Ends the registration; a registered widget is told (no texture, zero matrix).</summary>
    void Remove(UITexture widget);
}
