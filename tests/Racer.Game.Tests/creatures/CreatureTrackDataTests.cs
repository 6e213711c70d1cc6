/*
 * Checks creature entries of track data by building small JSON elements the way a track tile would
 * hold them. Every test goes through one helper, which starts from a fresh state, installs the
 * creature templates, builds the element under a holder object and resolves its references. The
 * refusal cases expect that helper to throw, while the preset cases search the returned holder for
 * the creature and inspect its fields. Each call starts afresh, so a test that builds twice
 * finishes with the first result before the second build.
 */
using Racer.Game.Core;
using Racer.Game.Creatures;
using Racer.Game.Tests.Core;
using Racer.Game.Track;
using Racer.Game.Track.Building;
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Creatures;

/// <summary>Creatures named in track data: built from their templates and set up as the file says, and a bad entry refused naming the file and the fault.</summary>
public sealed class CreatureTrackDataTests
{
    private const string File = "data/Test/Creatures.json";

    /// <summary>
    /// Returns the holder, not the creature, so callers search its children. A fault found while
    /// parsing, building or resolving reaches the caller as the exception.
    /// </summary>
    private static GameObject Build(string element)
    {
        Fresh.Start();
        CreatureTemplates.Install();
        var holder = new GameObject("Tile");
        var context = new ElementContext(Palette.Load(TrackContent.DefaultPalette), _ => null) { TileRoot = holder.Transform };
        // Building and resolving share this construction scope, and it closes before the holder is
        // returned, so the tests look at objects whose construction has ended.
        using (GameObject.Construct())
        {
            ElementBuilder.Build(DataNode.Parse(File, element), holder.Transform, context);
            context.ResolveAll();
        }
        return holder;
    }

    /// <summary>
    /// Each row pairs an element with a fragment of the message. The 'Crossbow' row stops after the
    /// first allowed name, so the rest of that list may change without breaking it.
    /// </summary>
    public static TheoryData<string, string> BadEntries() => new()
    {
        { """{"name": "S", "template": "Creatures/Skelton"}""", "field 'template': no object template is at 'Creatures/Skelton'" },
        { """{"name": "S", "template": "Creatures/Skeleton", "components": [{"component": "SkeletonControler"}]}""", "'SkeletonControler' is not a component a track may use" },
        { """{"name": "S", "template": "Creatures/Skeleton", "components": [{"component": "SkeletonController", "attackType": "Crossbow"}]}""", "'Crossbow' is not a AttackType (one of Short_range_sword_1" },
        { """{"name": "S", "template": "Creatures/Skeleton", "components": [{"component": "SkeletonController", "bowForce": 3}]}""", "SkeletonController has no field 'bowForce'" },
        { """{"name": "S", "template": "Creatures/Skeleton", "components": [{"component": "SkeletonController", "missileTemplate": "Creatures/Rock"}]}""", "no object template is at 'Creatures/Rock'" },
        { """{"name": "G", "prefab": "Creatures/Goblin Wizard"}""", "no prop file is at 'Creatures/Goblin Wizard'" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_bad_creature_entry_is_refused_naming_the_file_and_the_fault(string element, string expected)
    {
        var e = Assert.Throws<DataAssetException>(() => Build(element));
        Assert.StartsWith(File, e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>Each preset of the creatures folder builds its creature, on the creature layer, facing the runners who come down the tile.</summary>
    [Theory]
    [InlineData("Skeleton Archer", typeof(SkeletonController), "Bow")]
    [InlineData("Skeleton Mage", typeof(SkeletonController), "Fire_magic_missile")]
    [InlineData("Goblin Crossbowman", typeof(GoblinController), "Crossbow")]
    [InlineData("Wraith Reaper", typeof(WraithController), "charge_and_attack")]
    [InlineData("Demon Charger", typeof(DemonController), "charge_and_attack")]
    public void A_creature_preset_builds_its_creature_set_up_and_facing_the_runners(string preset, Type type, string attack)
    {
        var tile = Build($$"""{"name": "Holder", "prefab": "Creatures/{{preset}}", "pos": [4.5, 0, 15]}""");
        // The exact type comparison leaves out subclasses, and Single fails on a missing creature
        // as well as on a duplicate.
        var creature = tile.GetComponentsInChildren<PlacedCreature>().Single(c => c.GetType() == type);
        Assert.Equal(preset, creature.GameObject.Name);
        Assert.Equal(MaskHandler.creatureLayer, creature.GameObject.Layer);
        // The controller is known only as a Type here, so its public attackType field is read by
        // reflection and compared by name.
        Assert.Equal(attack, type.GetField("attackType")!.GetValue(creature)!.ToString());
        // For unit vectors, a dot product below -0.99 means within about 8 degrees of directly
        // opposite.
        Assert.True(Vector3.Dot(creature.Transform.Forward, tile.Transform.Forward) < -0.99f);
        Assert.NotNull(creature.anim);
    }

    [Fact]
    public void The_fire_mage_casts_fire_bolts_and_the_archer_shoots_arrows()
    {
        var mage = Build("""{"name": "Holder", "prefab": "Creatures/Skeleton Mage"}""").GetComponentInChildren<SkeletonController>()!;
        Assert.Same(CreatureMissileLooks.FireBolt, mage.missileTemplate);
        var archer = Build("""{"name": "Holder", "prefab": "Creatures/Skeleton Archer"}""").GetComponentInChildren<SkeletonController>()!;
        Assert.Same(CreatureMissileLooks.Arrow, archer.missileTemplate);
    }
}
