using Racer.Game.Runner;
using Racer.Game.Track;
using Racer.Platform.Rendering;

namespace Racer.Game.Tests.Runner.Presentation;

/// <summary>A person's runner running on Forest, dressed in its skin, and what its skin's renderers are told to draw.</summary>
internal sealed class PresentationRace
{
    public PresentationRace(int tile = 1, float metres = 4f, bool go = true)
    {
        F = new RaceFixture();
        Tile = F.Tile(tile);
        Runner = F.Person(RaceFixture.OnTile(Tile, metres), PlayerControl.HeadingOf(Tile.Transform.Rotation));
        F.Frames(1);
        if (go) F.Go();
    }

    public RaceFixture F { get; }

    public SegmentInfo Tile { get; }

    public PlayerControl Runner { get; }

    public PlayerVisuals Visuals => Runner.playerVisuals!;

    public PlayerSkinInfo Skin => Visuals.GetPlayerSkin()!;

    /// <summary>A named shader input of the first skin renderer's property block (0 when unset).</summary>
    public float Input(string name)
    {
        var block = new MaterialPropertyBlock();
        Skin.AllSkinMeshRenderers()[0].GetPropertyBlock(block);
        return block.GetFloat(name);
    }

    /// <summary>The same input on every skin renderer, or NaN when they differ.</summary>
    public float InputOnAll(string name)
    {
        var block = new MaterialPropertyBlock();
        float? value = null;
        foreach (var r in Skin.AllSkinMeshRenderers())
        {
            r.GetPropertyBlock(block);
            var v = block.GetFloat(name);
            if (value is { } seen && seen != v) return float.NaN;
            value = v;
        }
        return value ?? float.NaN;
    }

    public void Seconds(double s) => F.Seconds(s);

    public void Frames(int n) => F.Frames(n);
}
