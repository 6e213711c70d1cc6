/*
 * Checks the emote catalogue, the playing of emote animations and the timed speech bubble. Start
 * launches the game and returns the EmoteManager that the tests query; player records are loaded
 * only by the test that equips emotes. The bubble test builds its objects by hand and moves engine
 * time in steps of 0.05 s, so its assertions depend on the running total of those steps.
 */
using Racer.Game.Collection;
using Racer.Game.Core;
using Racer.Game.Tests.Core;
using Racer.Platform.Animation;
using Racer.Platform.Objects;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Collection;

public sealed class EmoteCatalogueTests
{
    /// <summary>
    /// Leaves the player's records unloaded, which is enough for catalogue lookups; a test that
    /// needs equipped emotes calls Players.Load itself.
    /// </summary>
    private static EmoteManager Start()
    {
        Players.Start();
        return EmoteManager.Instance!;
    }

    [Fact]
    public void Emotes_are_found_by_id_and_by_collection_and_the_shipped_set_owns_the_hero_choices_emotes()
    {
        var emotes = Start();
        Assert.Null(emotes.getEmoteByName(EmoteName.NOT_SET));
        // A cast lets any number become an EmoteName, so the lookup must answer null for an id
        // without an entry, just as it does for NOT_SET.
        Assert.Null(emotes.getEmoteByName((EmoteName)305));
        Assert.Equal([EmoteName.HERO_CALUM_HURRAY, EmoteName.HERO_CALUM_HAPPY, EmoteName.HERO_CALUM_SAD, EmoteName.HERO_CALUM_FUMING],
            emotes.getEmoteCollection(EmoteCollection.HERO_CALUM).Select(e => e.name));
        Assert.Equal(36, emotes.getEmotes().Count);
        Assert.Equal(8, emotes.getEmotes().Count(e => e.isDefaultEmote));
        Assert.All(emotes.getEmoteCollection(EmoteCollection.HERO_SOPHIA), e => Assert.True(e.isDefaultEmote));
        Assert.All(emotes.getEmotes(), e => Assert.NotNull(e.skeletonDataAsset));
    }

    [Fact]
    public void The_equipped_emotes_come_in_slot_order_and_none_when_nothing_is_equipped()
    {
        var emotes = Start();
        var loader = Players.Load();
        Assert.Empty(emotes.GetEmoteDatasEquipped());
        // Slot 1 is filled before slot 0, so the expected order can only come from the slot
        // numbers and not from the order of equipping.
        loader.playerEmotes.equipEmoteInSlot(EmoteName.HERO_SOPHIA_SAD, 1);
        loader.playerEmotes.equipEmoteInSlot(EmoteName.HERO_CALUM_HAPPY, 0);
        Assert.Equal([EmoteName.HERO_CALUM_HAPPY, EmoteName.HERO_SOPHIA_SAD], emotes.GetEmoteDatasEquipped().Select(e => e.name));
    }

    [Fact]
    public void A_fuming_emotes_animations_begin_with_fuming_and_the_played_length_is_remembered()
    {
        var emotes = Start();
        var fuming = emotes.getEmoteByName(EmoteName.CAT_FUMING)!;
        Assert.Equal("fuming", fuming.AnimationPrefix);
        var view = new GameObject("Emote").AddComponent<SkeletonAnimation>();
        EmoteManager.ConfigureEmoteSkeleton(view, fuming, grayscale: true);
        Assert.True(view.Grayscale);
        emotes.PlayEmoteAnimation(fuming, view, "Loop", true);
        // The clip name is the emote's prefix followed by the name asked for: "fuming" + "Loop"
        // gives "fumingLoop".
        Assert.Equal("fumingLoop", view.AnimationState.GetCurrent(0)!.Animation.Name);
        // Compared with the clip's own length in the skeleton data, so the test holds if the
        // animation is retimed.
        Assert.Equal(fuming.skeletonDataAsset!.FindAnimation("fumingLoop")!.Duration, emotes.Duration);
    }

    /// <summary>
    /// Reads the clip on track 0, where the bubble plays both the intro and the loop.
    /// </summary>
    private static string Current(EmoteUI bubble) => bubble.emoteSkeleton!.AnimationState.GetCurrent(0)!.Animation.Name;

    [Fact]
    public void A_second_emote_in_the_bubble_restarts_its_five_seconds_and_the_first_loop_never_starts()
    {
        var emotes = Start();
        var engine = Engine.Current;
        var bubble = new GameObject("Bubble").AddComponent<EmoteUI>();
        bubble.bubbleSkeleton = bubble.GameObject.AddComponent<SkeletonAnimation>();
        bubble.bubbleSkeleton.SkeletonData = SkeletonData.Load("Animation/Skeletal/EmoteBubble");
        var face = new GameObject("Face");
        face.Transform.SetParent(bubble.Transform, false);
        bubble.emoteSkeleton = face.AddComponent<SkeletonAnimation>();
        var happy = emotes.getEmoteByName(EmoteName.HERO_CALUM_HAPPY)!;
        var sad = emotes.getEmoteByName(EmoteName.HERO_SOPHIA_SAD)!;

        // Shown 3 s apart: the second restarts the 5 s.
        bubble.displayEmote(happy);
        Assert.Equal("happyIntro", Current(bubble));
        engine.RunSeconds(3.0, 0.05);
        Assert.Equal("happyLoop", Current(bubble));
        bubble.displayEmote(sad);
        // Now 5.2 s after the first emote but 2.2 s after the second: a bubble still on the first
        // timer would be gone. After 2.7 s more the second has been up for 4.9 s, and the last 0.2
        // s takes it past 5 s.
        engine.RunSeconds(2.2, 0.05);
        Assert.True(bubble.GameObject.ActiveSelf);
        engine.RunSeconds(2.7, 0.05);
        Assert.True(bubble.GameObject.ActiveSelf);
        engine.RunSeconds(0.2, 0.05);
        Assert.False(bubble.GameObject.ActiveSelf);

        // Replaced during its intro, the first emote's loop never starts: the second's intro plays on.
        bubble.displayEmote(happy);
        engine.RunSeconds(0.3, 0.05);
        bubble.displayEmote(sad);
        engine.RunSeconds(0.4, 0.05);
        // 0.7 s have passed since the first emote and 0.4 s since the second. A loop still queued
        // from the first would have replaced the intro by now; the second's own loop is seen at
        // 0.7 s.
        Assert.Equal("sadIntro", Current(bubble));
        engine.RunSeconds(0.3, 0.05);
        Assert.Equal("sadLoop", Current(bubble));
    }
}
