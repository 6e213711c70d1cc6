/*
 * Swaps a material's main texture between an open-eye and a closed-eye picture on a random timer.
 * Enabling picks a random starting state and schedules the first blink, each blink schedules the
 * next, and disabling cancels the pending one.
 */
using Racer.Platform.Mathematics;
using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>Eyes that open and close: closed for 0.3 to 0.8 s, open for 1.5 to 2.5 s.</summary>
public sealed class Blink : Behaviour
{
    public Texture? eyesOpened;
    public Texture? eyesClosed;
    public bool eyesAreOpened = true;
    public MeshRenderer? renderer;
    public Material? material;

    protected override void OnEnable()
    {
        renderer ??= GetComponent<MeshRenderer>();
        material = renderer?.Material;
        eyesAreOpened = LocalRandom.Value > 0.5f;
        Show(eyesAreOpened ? eyesOpened : eyesClosed);
        Invoke(nameof(blink), 0.2f);
    }

    protected override void OnDisable() => CancelInvoke();

    public void blink()
    {
        // The flag still holds the state being left, so open eyes close here and wait the short
        // closed time; it flips only after the branch.
        if (eyesAreOpened)
        {
            Show(eyesClosed);
            Invoke(nameof(blink), LocalRandom.Range(0.3f, 0.8f));
        }
        else
        {
            Show(eyesOpened);
            Invoke(nameof(blink), LocalRandom.Range(1.5f, 2.5f));
        }
        eyesAreOpened = !eyesAreOpened;
    }

    private void Show(Texture? texture)
    {
        if (material != null) material.MainTexture = texture;
    }
}
