using Racer.Game.Core;

namespace Racer.Game.Collection;

/// <summary>
/// The main menu's hero: the player's selected hero in its selected skin at the spawn location, with
/// the menu camera placed for that hero. Whenever it is enabled it replaces the model if the hero or
/// the skin changed since the model was made, and keeps it otherwise.
/// </summary>
public sealed class GetLastHeroPlayed : Behaviour
{
    public Transform? mainMenuCamera;
    public Transform? heroSpawnLocation;
    public GameObject? hero;
    public Transform? holder3D;
    public HeroName heroName = HeroName.NONE;
    public int skinIndex;

    /// <summary>Told of every new model, so a screen can listen to it.</summary>
    public Action<GameObject>? onHeroLoaded;

    protected override void OnEnable() => Refresh();

    /// <summary>A new model when the selected hero or skin changed since this one was made.</summary>
    public void Refresh()
    {
        var gm = GameManager.Instance;
        if (gm.playerProfile is not { } profile) return;
        var skin = gm.playerHeroes?.getIndexOfCurrentlySelectedSkin(heroName) ?? 0;
        if (heroName == profile.selectedHeroName && (heroName == HeroName.NONE || skinIndex == skin) && hero != null) return;
        if (hero != null) EngineObject.Destroy(hero);
        hero = null;
        loadHero();
    }

    public void loadHero()
    {
        var gm = GameManager.Instance;
        if (gm.playerProfile is not { } profile || HeroManager.Instance?.getHeroCharacter(profile.selectedHeroName) is not { } character) return;
        heroName = character.name;
        skinIndex = Math.Max(0, gm.playerHeroes?.getIndexOfCurrentlySelectedSkin(heroName) ?? 0);
        var at = heroSpawnLocation != null ? heroSpawnLocation.Position : Vector3.Zero;
        var turn = heroSpawnLocation != null ? heroSpawnLocation.Rotation : Quaternion.Identity;
        hero = MenuHeroModel.Create(character, skinIndex, at, turn);
        if (hero == null) return;
        if (hero.GetComponent<HeroInteractibleRotator>() is { } rotator) rotator.targetRotation = Yaw(turn);
        if (holder3D != null) hero.Transform.SetParent(holder3D, true);
        if (mainMenuCamera != null)
        {
            mainMenuCamera.Position = character.mainMenuCameraPosition;
            mainMenuCamera.EulerAngles = character.mainMenuCameraRotation;
        }
        onHeroLoaded?.Invoke(hero);
    }

    // The spin comes to rest facing where the spawn location faces.
    private static float Yaw(Quaternion turn)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, turn);
        var yaw = MathF.Atan2(forward.X, forward.Z) * HeroInteractibleRotator.RAD_TO_DEG;
        return yaw < 0f ? yaw + 360f : yaw;
    }
}
