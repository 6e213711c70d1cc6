namespace Racer.Game.Story;

/// <summary>
/// What one scene makes of the Dark Queen's appearance: her line when she lands and when she stands idle, the
/// extra wait before her spell, and her spell's line. The director's encounters scale her up to
/// <see cref="DarkQueenAppearance.ENCOUNTER_SCALE"/>; the sequence components show her hidden object instead.
/// </summary>
public sealed record DarkQueenScene(StoryLine? landLine, StoryLine? idleLine, float extraIdleWait, StoryLine spellLine, bool scaleUp)
{
    public static readonly DarkQueenScene Kraken = new(new StoryLine("VO_DQ_NOT_KEEP_WAITING", 3.6f, true), null, 0f,
        new StoryLine("VO_DQ_RISE_FROM_THE_DEEP", 3.8f, true), true);

    public static readonly DarkQueenScene Cemetery = new(null, new StoryLine("VO_DQ_STARTING_TO_ANNOY", 3f, true), 2.25f,
        new StoryLine("VO_DQ_BRING_BACK_BOOK", 3.8f, true), true);

    public static readonly DarkQueenScene SummonSkeletons = new(null, new StoryLine("VO_DQ_WONT_ESCAPE_ME", 3f, false), 2.25f,
        new StoryLine("VO_DQ_JUNGLE_DOOM", 3f, false), false);

    public static readonly DarkQueenScene StormBringer = new(null, new StoryLine("VO_DQ_BLIZZARD_LUCKY", 5.5f, false), 6f,
        new StoryLine("VO_DQ_BLIZZARD_STORM", 4.5f, false), false);
}
