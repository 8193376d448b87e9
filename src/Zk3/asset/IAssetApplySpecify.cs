/// <summary>A widget that names its main asset field, for loaders that fill it without knowing its kind.</summary>
public interface IAssetApplySpecify : IAssetApply
{
    string assetFieldName { get; }
}
