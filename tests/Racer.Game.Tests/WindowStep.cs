namespace Racer.Game.Tests;

/// <summary>One step of a <see cref="WindowScript"/>: what it does, when it is ready (after at least its frames), and a check after its capture.</summary>
internal sealed record WindowStep(string Name, Action? Act, Func<bool>? Ready, int Frames = 12, Action? After = null);
