namespace Racer.Platform.Rendering;

/// <summary>A renderer that moves on its own every frame (particles, trails), after the frame's late updates.</summary>
internal interface IFrameSimulated
{
    void Simulate(float deltaTime, float unscaledDeltaTime, bool looks);
}
