using BenchmarkDotNet.Attributes;
using Durnel.Util;
using Orix.Engine;

namespace Orix.Bench;

/// <summary>
/// The runtime atlas against the engine's CPU texture packer on the same 1,000 small textures
/// (8 to 32 pixels a side, seeded): packing them all from empty, and a full rebuild.
/// Both run on the headless device, whose drawing is CPU work too.
/// </summary>
[MemoryDiagnoser]
public class AtlasPackBench
{
    sealed class Holder(Texture2D tex) : IPackable
    {
        public bool packable => true;
        public Texture? texture => tex;
        public void OnPackTexture(Texture? t, Matrix2D m) { }
    }

    Texture2D[] _textures = Array.Empty<Texture2D>();
    Holder[] _holders = Array.Empty<Holder>();
    Texture2D _spare = null!;

    [GlobalSetup]
    public void Setup()
    {
        Orix.Engine.Engine.Reset(new HeadlessPlatform());
        var rnd = new Random(1234);
        _textures = new Texture2D[1000];
        for (int i = 0; i < _textures.Length; i++)
        {
            var t = new Texture2D(rnd.Next(8, 33), rnd.Next(8, 33), TextureFormat.RGBA32, false);
            var px = new Color32[t.width * t.height];
            Array.Fill(px, new Color32((byte)i, (byte)(i >> 8), 128, 255));
            t.SetPixels32(px);
            t.Apply(false, false);
            _textures[i] = t;
        }
        _spare = new Texture2D(4, 4, TextureFormat.RGBA32, false);
        _spare.Apply(false, false);
        _holders = _textures.Select(t => new Holder(t)).ToArray();
        Empty();
        FoundationCodecBench.Require(AtlasAdd1000() == _textures.Length, "the atlas takes every texture");
        FoundationCodecBench.Require(EngineCpuPacker1000() == _textures.Length, "the packer places every texture");
    }

    void Empty()
    {
        foreach (var h in _holders) PackTexture.Remove(h);
        // A placement lets the next rebuild run; a rebuild with no widgets releases every pack.
        var spare = new Holder(_spare);
        PackTexture.Add(spare);
        PackTexture.Remove(spare);
        PackTexture.ReBuild();
        Orix.Engine.Engine.Step(0f);
    }

    [IterationSetup(Target = nameof(AtlasAdd1000))]
    public void BeforeAdd() => Empty();

    [Benchmark(Baseline = true)]
    public int AtlasAdd1000()
    {
        int packed = 0;
        foreach (var h in _holders)
            if (PackTexture.Add(h)) packed++;
        return packed;
    }

    [IterationSetup(Target = nameof(AtlasRebuild1000))]
    public void BeforeRebuild()
    {
        Empty();
        foreach (var h in _holders) PackTexture.Add(h);
        var spare = new Holder(_spare);
        PackTexture.Add(spare);   // resets the rebuild tag
        PackTexture.Remove(spare);
    }

    [Benchmark]
    public void AtlasRebuild1000()
    {
        PackTexture.ReBuild();
        Orix.Engine.Engine.Step(0f);
    }

    [Benchmark]
    public int EngineCpuPacker1000()
    {
        var page = new Texture2D(1, 1, TextureFormat.RGBA32, false);
        var rects = page.PackTextures(_textures, 1, 2048, false);
        page.DestroyNow();
        return rects.Length;
    }
}
