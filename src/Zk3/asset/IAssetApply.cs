using Orix.Engine;

/// <summary>
/// A widget's own way of taking a loaded object into one of its named fields. It applies only when
/// <paramref name="from"/> is the force marker or the field's current value, and then writes the
/// field's new value into <paramref name="from"/>. True when the field is one of its own.
/// </summary>
public interface IAssetApply
{
    bool OnApplyAsset(string field, ref EngineObject? from, EngineObject? to);
}
