namespace Racer.Game.Core;

public static class SceneObjectExtensions
{
    /// <summary>Whether the object is active in the scene, its parents included.</summary>
    public static bool GetActive(this GameObject gameObject) => gameObject.ActiveInHierarchy;
}
