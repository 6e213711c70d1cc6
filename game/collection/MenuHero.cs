using Racer.Platform.Physics;
using Racer.Platform.Rendering;

namespace Racer.Game.Collection;

/// <summary>
/// Lays out the menu hero in a scene: a spawn location facing the menu camera, a holder for the model,
/// the component that keeps the selected hero standing there, and the camera's physics raycaster so a
/// tap on the hero reaches it.
/// </summary>
public static class MenuHero
{
    /// <param name="menuCamera">The menu camera; the hero's data places it.</param>
    /// <param name="spawnPosition">Where the hero stands, in front of the camera.</param>
    public static GetLastHeroPlayed Build(Camera menuCamera, Vector3 spawnPosition, float spawnYaw = 180f)
    {
        var root = new GameObject("Hero Selection");
        var spawn = new GameObject("Hero Spawn Location");
        spawn.Transform.SetParent(root.Transform, false);
        spawn.Transform.Position = spawnPosition;
        spawn.Transform.EulerAngles = new Vector3(0f, spawnYaw, 0f);
        var holder = new GameObject("Hero Holder");
        holder.Transform.SetParent(root.Transform, false);
        if (menuCamera.GetComponent<PhysicsRaycaster>() == null) menuCamera.GameObject.AddComponent<PhysicsRaycaster>();
        GetLastHeroPlayed presenter;
        using (GameObject.Construct())
        {
            presenter = root.AddComponent<GetLastHeroPlayed>();
            presenter.mainMenuCamera = menuCamera.Transform;
            presenter.heroSpawnLocation = spawn.Transform;
            presenter.holder3D = holder.Transform;
        }
        return presenter;
    }
}
