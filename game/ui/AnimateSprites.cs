/*
 * Sends a burst of UI sprites from one point to another and recycles them between bursts. A call
 * to play takes each sprite from the pool or builds one, fixes its random endpoints and starts a
 * Fly routine that moves and resizes it on its own clock. When a flight ends, its sprite moves
 * from allAnimatedSprites to pooledAnimatedSprites, where the next burst finds it. Disabling the
 * component ends the flights and destroys the sprites of both lists.
 */
using System.Collections;
using Racer.Platform.Tween;
using Racer.Platform.Ui;

namespace Racer.Game.Ui;

/// <summary>
/// A burst of sprites that fly from a start point to a destination, each after a random delay of up
/// to 0.4 s; the destination bounces at every arrival. Finished sprites are kept for the next burst.
/// </summary>
public sealed class AnimateSprites : Behaviour
{
    public Transform? canvas;
    public RectTransform? start;
    public RectTransform? destination;
    public Sprite? sprite;
    public Prefab? elementTemplate;
    public float startSpriteSize = 50f;
    public float finalSpriteSize = 100f;
    public Vector2 startPositionVariation;
    public Vector2 endPositionVariation;
    /// <summary>
    /// The two components are the lower and upper bound of one random angle in degrees, not two
    /// axes.
    /// </summary>
    public Vector2 rotationZVariation = new(0f, 30f);
    public int numberOfSpritesToGenerate = 10;
    public float duration = 1f;
    public AnimationCurve mouvementCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public AnimationCurve sizeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    /// <summary>
    /// Sprites in flight, including those still waiting out their delay. A sprite leaves this list
    /// as it enters the pool, so OnDisable meets it once.
    /// </summary>
    public readonly List<RectTransform> allAnimatedSprites = [];
    public readonly List<RectTransform> pooledAnimatedSprites = [];

    private readonly List<Routine> flights = [];

    /// <summary>A start point given in screen pixels (y up) instead of <see cref="start"/>.</summary>
    public Vector2? startScreenPoint;

    public void play()
    {
        // Nothing starts without both ends of the hierarchy; NewElement relies on this check when
        // it uses canvas.
        if (destination == null || canvas == null) return;
        var bounce = destination.GetComponent<UIBounceEffect>();
        var sizeChange = finalSpriteSize - startSpriteSize;
        for (var i = 0; i < numberOfSpritesToGenerate; i++)
        {
            RectTransform rt;
            if (pooledAnimatedSprites.Count > 0)
            {
                rt = pooledAnimatedSprites[0];
                pooledAnimatedSprites.RemoveAt(0);
                rt.GameObject.SetActive(true);
            }
            else
            {
                var go = elementTemplate != null ? GameObject.Instantiate(elementTemplate, canvas) : NewElement();
                rt = go.GetComponent<RectTransform>() ?? go.AddComponent<RectTransform>();
            }
            allAnimatedSprites.Add(rt);
            if (rt.GetComponentInChildren<Image>() is { } image) image.Sprite = sprite;
            rt.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ,
                SharedRandom.Range(rotationZVariation.X, rotationZVariation.Y) * MathF.PI / 180f);
            rt.SizeDelta = new Vector2(startSpriteSize + sizeCurve.Evaluate(0f) * sizeChange);
            // The variation is a half-width: 20 on X shifts the start by -20 to 20. Both endpoints
            // are fixed here, so a destination that moves later is not followed.
            var from = StartPoint() + new Vector2(SharedRandom.Range(-startPositionVariation.X, startPositionVariation.X),
                SharedRandom.Range(-startPositionVariation.Y, startPositionVariation.Y));
            var to = Position(destination) + new Vector2(SharedRandom.Range(-endPositionVariation.X, endPositionVariation.X),
                SharedRandom.Range(-endPositionVariation.Y, endPositionVariation.Y));
            // Placed before the flight starts, so the sprite is already visible at its start point
            // during the delay.
            Place(rt, from);
            flights.Add(StartRoutine(Fly(rt, from, to, sizeChange, bounce)));
        }
    }

    private IEnumerator Fly(RectTransform rt, Vector2 from, Vector2 to, float sizeChange, UIBounceEffect? bounce)
    {
        yield return Wait.Seconds(SharedRandom.Range(0f, 0.4f));
        var elapsed = 0f;
        while (true)
        {
            yield return Wait.EndOfFrame;
            elapsed += GameTime.DeltaTime;
            var t = Math.Clamp(elapsed / duration, 0f, 1f);
            Place(rt, Vector2.Lerp(from, to, mouvementCurve.Evaluate(t)));
            // With the default sizes and linear curve, halfway gives 50 + 0.5 * 50 = 75.
            rt.SizeDelta = new Vector2(startSpriteSize + sizeCurve.Evaluate(t) * sizeChange);
            // Tested after the move, so the last frame still draws the sprite at t = 1.
            if (elapsed >= duration) break;
        }
        bounce?.scaleUp();
        allAnimatedSprites.Remove(rt);
        rt.GameObject.SetActive(false);
        pooledAnimatedSprites.Add(rt);
    }

    protected override void OnDisable()
    {
        // Routines stop before their sprites are destroyed, otherwise a flight could go on to move
        // a destroyed object.
        foreach (var f in flights) StopRoutine(f);
        flights.Clear();
        foreach (var rt in allAnimatedSprites.Concat(pooledAnimatedSprites)) EngineObject.Destroy(rt.GameObject);
        allAnimatedSprites.Clear();
        pooledAnimatedSprites.Clear();
    }

    private Vector2 StartPoint() => startScreenPoint ?? (start != null ? Position(start) : Vector2.Zero);

    private static Vector2 Position(RectTransform rt)
    {
        var p = rt.WorldPosition;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Puts the sprite's pivot on a window point: sprites hang from the canvas by its centre.</summary>
    private static void Place(RectTransform rt, Vector2 world)
    {
        if (rt.ParentRect is not { } parent) return;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f);
        var local = parent.Transform.InverseTransformPoint(new Vector3(world, 0f));
        // InverseTransformPoint measures from the parent's pivot, while the centred anchors
        // measure from the middle of its rectangle. For a parent 200 wide with its pivot on the
        // left edge, local X 150 becomes 150 - 100 = 50.
        var centre = parent.Rect.Center;
        rt.AnchoredPosition = new Vector2(local.X, local.Y) - centre;
    }

    private GameObject NewElement()
    {
        var rt = UiFactory.Rect(canvas!, "Flying Sprite", Vector2.Zero, new Vector2(startSpriteSize));
        var image = UiFactory.Image(rt.Transform, "Image", Vector2.Zero, Vector2.Zero, Racer.Platform.Rendering.Color.White, sprite);
        // The image fills its parent, so the SizeDelta set on the root in Fly resizes the picture
        // too.
        image.RectTransform.Stretch();
        image.RaycastTarget = false;
        return rt.GameObject;
    }
}
