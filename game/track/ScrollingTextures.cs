using Racer.Platform.Rendering;

namespace Racer.Game.Track;

/// <summary>Scrolls its material's texture with the game time; its object stays off until something turns it on.</summary>
public sealed class ScrollingTextures : Behaviour
{
    public float horizontalScrollSpeed = 0.25f;
    public float verticalScrollSpeed = 0.25f;
    public bool scroll = true;

    protected override void Awake() => GameObject.SetActive(false);

    protected override void Update()
    {
        if (!scroll || GetComponent<MeshRenderer>()?.Material is not { } material) return;
        material.MainTextureOffset = new Vector2(GameTime.Time * horizontalScrollSpeed, GameTime.Time * verticalScrollSpeed);
    }

    public void DoActivateTrigger() => scroll = !scroll;
}
