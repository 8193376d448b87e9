namespace Orix.Engine;

/// <summary>A named set of sprites, usually cut from one texture.</summary>
public sealed class SpriteAtlas : EngineObject
{
    readonly List<Sprite> _sprites = new();
    readonly Dictionary<string, Sprite> _byName = new(StringComparer.Ordinal);

    public int spriteCount => _sprites.Count;

    /// <summary>Adds a sprite; a sprite of the same name replaces the earlier one.</summary>
    public void Add(Sprite sprite)
    {
        if (sprite == null) throw new ArgumentNullException(nameof(sprite));
        if (_byName.TryGetValue(sprite.name, out var old)) _sprites.RemoveAll(s => ReferenceEquals(s, old));
        _byName[sprite.name] = sprite;
        _sprites.Add(sprite);
    }

    public bool CanBindTo(Sprite sprite) => sprite != null && _sprites.Exists(s => ReferenceEquals(s, sprite));

    /// <summary>The live sprite of this name, or none.</summary>
    public Sprite? GetSprite(string name) =>
        name is not null && _byName.TryGetValue(name, out var s) && s != null ? s : null;

    /// <summary>Fills <paramref name="sprites"/> with as many live sprites as fit; returns the number written.</summary>
    public int GetSprites(Sprite[] sprites)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        int n = 0;
        foreach (var s in _sprites)
        {
            if (n >= sprites.Length) break;
            if (s != null) sprites[n++] = s;
        }
        return n;
    }

    public Sprite[] GetSprites() => _sprites.Where(s => s != null).ToArray();
}
