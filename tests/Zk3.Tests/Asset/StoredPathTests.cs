/*
 * Runs the same table of field paths through AssetLink.ApplyAsset and
 * AssetStripper.RefRes.Restore, which both find a field by name and write a loaded texture into
 * it. A path that resolves must put the texture into the matching field of Renamed; one that does
 * not must log an error.
 */
using Orix.Engine;

namespace Pelnor.Zk3.Tests.Assets;

/// <summary>Stored field paths name renamed saved fields by their stored names, in both by-name walks.</summary>
public sealed class StoredPathTests : AssetTestBase
{
    public sealed class ArtHolder
    {
        [SavedField("m_Tex")] internal Texture? _tex = null;
    }

    /// <summary>
    /// The holder and the array are created up front so that a dotted path has an object to enter
    /// and index 1 exists.
    /// </summary>
    public sealed class Renamed : Behaviour
    {
        [SavedField("mArt")] internal Texture? _art = null;
        [SavedField("m_Holder")] internal ArtHolder _holder = new();
        [SavedField("mTexs")] internal Texture?[] _texs = new Texture?[2];
    }

    /// <summary>
    /// Gives null for "_art", so the tests read that field directly.
    /// </summary>
    static Texture? Slot(Renamed r, string path) => path switch
    {
        "mArt" => r._art,
        "m_Holder.m_Tex" => r._holder._tex,
        "mTexs.1" => r._texs[1],
        _ => null,
    };

    /// <summary>
    /// In the last path, mHolder is neither the stored name m_Holder nor the code name _holder, so
    /// the walk fails at its first part.
    /// </summary>
    public static TheoryData<string, bool> Paths => new()
    {
        { "mArt", true },
        { "m_Holder.m_Tex", true },
        { "mTexs.1", true },
        // the code's own name of a renamed field is still a field of the type
        { "_art", true },
        { "mHolder.m_Tex", false },
    };

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_loaded_object_reaches_a_renamed_field_by_its_stored_path(string path, bool written)
    {
        PackAndStart();
        var target = new SceneObject("target").AddComponent<Renamed>();
        var tex = AssetManager.LoadAsset("tex_a").texture!;
        EngineObject? from = null;

        AssetLink.ApplyAsset(target, path, ref from, tex);

        // ApplyAsset sets from to the texture only when the write succeeded; otherwise it keeps
        // its initial null.
        Assert.Equal(written, from == tex);
        if (written) Assert.Same(tex, path == "_art" ? target._art : Slot(target, path));
        else Assert.True(Logged("can not get FieldInfo"));
    }

    [Theory]
    [MemberData(nameof(Paths))]
    public void A_stripped_reference_is_restored_into_a_renamed_field_by_its_stored_path(string path, bool written)
    {
        PackAndStart();
        var target = new SceneObject("holder").AddComponent<Renamed>();
        var asset = AssetManager.LoadAsset("tex_a");

        new AssetStripper.RefRes { target = target, fieldPath = path, resPath = "Texture/tex_a" }.Restore(asset);

        var slot = path == "_art" ? target._art : Slot(target, path);
        if (written) Assert.Same(asset.texture, slot);
        else Assert.True(Logged("can not get FieldInfo"));
    }
}
