using System.Numerics;

namespace Racer.Platform.Rendering;

/// <summary>The camera a renderer builds its quads for (billboards face it).</summary>
internal readonly record struct ViewInfo(Vector3 Position, Vector3 Forward, Vector3 Right, Vector3 Up, bool Orthographic);
