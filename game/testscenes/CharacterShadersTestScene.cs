using Racer.Platform.Input;
using Racer.Platform.Rendering;

namespace Racer.Game.TestScenes;

/// <summary>
/// The shader comparison: two sets of characters side by side that the developer switches between
/// (Space), turns (arrow keys), visits one after another with the orbiting camera (Enter, mouse wheel
/// for its distance) and shows against a wall or not (F1).
/// </summary>
public sealed class CharacterShadersTestScene : Behaviour
{
    public const float WHEEL_STEP = 0.25f;

    public List<Transform> characters = [];
    public float chRotationSpeed = 90f;
    public List<GameObject> originalCharacters = [];
    public List<GameObject> newCharacters = [];
    /// <summary>The orbiting camera, looking at the current character from <see cref="radius"/> away.</summary>
    public Camera? freeLook;
    public float radius = 4f;
    public float height = 1.6f;
    public GameObject? wall;

    public bool originalChOn;
    public int currentSelectedCh;
    private readonly List<Transform> targets = [];

    protected override void Start()
    {
        foreach (var c in characters)
        {
            var target = new GameObject("Target").Transform;
            target.Position = c.Position;
            targets.Add(target);
        }
        SwichChStates();
        Follow();
    }

    /// <summary>Shows one set of characters and hides the other.</summary>
    public void SwichChStates()
    {
        originalChOn = !originalChOn;
        foreach (var c in originalCharacters) c.SetActive(originalChOn);
        foreach (var c in newCharacters) c.SetActive(!originalChOn);
    }

    protected override void Update()
    {
        var cameraHeight = freeLook?.Transform.Position.Y ?? 0f;
        foreach (var t in targets) t.Position = t.Position with { Y = cameraHeight };
        var turn = chRotationSpeed * GameTime.DeltaTime * TestKeys.Horizontal;
        if (turn != 0f)
            foreach (var c in characters) c.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180f) * c.Rotation;
        if (Input.GetKeyDown(Key.Space)) SwichChStates();
        if (Input.GetKeyDown(Key.Enter) && targets.Count > 0) currentSelectedCh = (currentSelectedCh + 1) % targets.Count;
        if (Input.GetKeyDown(Key.F1)) wall?.SetActive(!wall.ActiveSelf);
        radius = MathF.Max(0.5f, radius - WHEEL_STEP * Input.MouseScrollDelta);
        Follow();
    }

    private void Follow()
    {
        if (freeLook == null || currentSelectedCh >= characters.Count) return;
        var c = characters[currentSelectedCh].Position;
        freeLook.Transform.Position = c + new Vector3(0f, height, -radius);
        freeLook.Transform.LookAt(c + Vector3.UnitY * (height * 0.6f));
    }
}
