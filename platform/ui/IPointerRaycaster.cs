using System.Numerics;

namespace Racer.Platform.Ui;

/// <summary>
/// A source of pointer targets beyond the UI (3D objects through physics). The event system asks
/// these after the canvases: UI in front always wins.
/// </summary>
public interface IPointerRaycaster
{
    /// <summary>The nearest target under a window point (y up), if any.</summary>
    bool Raycast(Vector2 screenPosition, out RaycastResult hit);
}
