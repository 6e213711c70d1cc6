namespace Racer.Game.Story;

/// <summary>
/// The Dark Queen's appearance that four scenes share: she floats down with the lights dimming, lands, stands
/// idle, casts and floats away with the lights coming back. Each stage acts on her at once and returns the
/// seconds until the next; the scene that hosts her schedules its own named steps with those delays, so a
/// death that cancels the scene's delayed calls stops her where she stands.
/// </summary>
public sealed class DarkQueenAppearance(DarkQueenController? queen, DarkQueenScene scene)
{
    public const float ENCOUNTER_SCALE = 1.2f;
    public const float ARRIVE_SPEED = 0.3f;
    public const float LEAVE_SPEED = 1.2f;
    public const float DIMMED_INTENSITY = 0.1f;
    public const float LAND_FADE = 0.1f;

    /// <summary>Seconds from the start of her spell to its sound and burst.</summary>
    public const float SPELL_EFFECTS_DELAY = 0.3f;

    public DarkQueenController? queen = queen;
    public DarkQueenScene scene = scene;

    private float length(string clip) => queen?.anim?.GetClipLength(clip) ?? 0f;

    /// <summary>She comes into view and floats down; returns the arrival time.</summary>
    public float arrive()
    {
        if (queen == null) return 0f;
        queen.GameObject.SetActive(true);
        queen.Transform.LocalScale = scene.scaleUp ? new Vector3(ENCOUNTER_SCALE) : Vector3.One;
        queen.floatDownFx?.Play();
        var arrival = play(DarkQueenController.ARRIVE_CLIP, ARRIVE_SPEED);
        queen.dimLights(arrival, DIMMED_INTENSITY);
        return arrival;
    }

    /// <summary>Her landing, with the scene's line at landing; returns the landing clip's length.</summary>
    public float land()
    {
        if (scene.landLine is { } line) queen?.speak(line);
        queen?.anim?.CrossFade(DarkQueenController.LAND_CLIP, LAND_FADE);
        return length(DarkQueenController.LAND_CLIP);
    }

    /// <summary>She stands, with the scene's idle line; returns the idle clip's length and the scene's extra wait.</summary>
    public float idle()
    {
        if (scene.idleLine is { } line) queen?.speak(line);
        queen?.floatDownFx?.Stop();
        queen?.anim?.Play(DarkQueenController.IDLE_CLIP);
        return length(DarkQueenController.IDLE_CLIP) + scene.extraIdleWait;
    }

    /// <summary>Her spell's line and gesture; returns the spell clip's length (her effects follow after <see cref="SPELL_EFFECTS_DELAY"/>).</summary>
    public float cast()
    {
        queen?.speak(scene.spellLine);
        queen?.anim?.CrossFade(DarkQueenController.SPELL_CLIP);
        return length(DarkQueenController.SPELL_CLIP);
    }

    /// <summary>Her spell's sound and burst.</summary>
    public void spellEffects()
    {
        if (queen == null) return;
        if (queen.spellSound != null) queen.audioSource?.PlayOneShot(queen.spellSound);
        queen.spellFx?.Play();
    }

    /// <summary>She floats away with the lights coming back; returns the departure time.</summary>
    public float leave()
    {
        if (queen == null) return 0f;
        queen.floatDownFx?.Play();
        var departure = play(DarkQueenController.LEAVE_CLIP, LEAVE_SPEED);
        queen.brightenLights(departure);
        return departure;
    }

    private float play(string clip, float speed)
    {
        var anim = queen?.anim;
        if (anim?[clip] is not { } state) return 0f;
        state.Speed = speed;
        anim.Play(clip);
        return state.Length / speed;
    }
}
