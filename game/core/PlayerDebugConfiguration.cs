namespace Racer.Game.Core;

/// <summary>
/// The developer settings, saved under "debugConfiguration". No screen edits them but the camera
/// sliders: a developer prepares them by editing the stored text. The setters only hold; callers
/// serialize. A stored region that is not a region of the service, and a map index outside the map
/// list, count as unset.
/// </summary>
public sealed class PlayerDebugConfiguration
{
    /// <summary>The value the command line asks for this launch; the record loader applies it over the stored one.</summary>
    public static DebugInfoType? LaunchDebugInfoType { get => _launchDebugInfoType.Value; set => _launchDebugInfoType.Value = value; }

    private static readonly EngineLocal<DebugInfoType?> _launchDebugInfoType = new();

    /// <summary>Raised when <see cref="setDebugInfoType"/> changes the value (the frame-rate label listens).</summary>
    public static event Action<DebugInfoType>? debugInfoTypeChanged { add => _debugInfoTypeChanged.Add(value); remove => _debugInfoTypeChanged.Remove(value); }

    private static readonly EngineEvent<Action<DebugInfoType>> _debugInfoTypeChanged = new();

    public const int NO_MAP_OVERRIDE = -1;
    public const int DEFAULT_CAMERA_FOV = 58;
    public const float DEFAULT_CAMERA_DISTANCE = -5f;
    public const float DEFAULT_CAMERA_HEIGHT = 2.5f;

    /// <summary>Any region but none makes the game connect there instead of the best region.</summary>
    public CloudRegionCode overrideCloudRegionCode = CloudRegionCode.none;
    /// <summary>−1: maps are chosen normally; otherwise the index of the map every random or onboarding choice gives.</summary>
    public int overrideMap = NO_MAP_OVERRIDE;
    public DebugInfoType debugInfoType = DebugInfoType.NONE;
    /// <summary>The overall speed multiplier every runner starts with.</summary>
    public float speedOverrideMultiplier = 1f;
    public bool allowBotToPlayCards = true;
    /// <summary>In a test build the bot driver steers the local runner.</summary>
    public bool autoPilot;
    public bool unlockAllCards;
    /// <summary>Enables the corner-turn swipes.</summary>
    public bool isActiveTurnnMechanic;
    /// <summary>Matchmaking neither fills places with bots nor gives up after its time-out.</summary>
    public bool noBots;
    public bool alternateSync;
    /// <summary>The race shows sliders for the camera fields below.</summary>
    public bool allowCameraOverride;
    public int cameraFov = DEFAULT_CAMERA_FOV;
    public float cameraDistance = DEFAULT_CAMERA_DISTANCE;
    public float cameraHeight = DEFAULT_CAMERA_HEIGHT;

    /// <summary>The region to force, or none when the stored number is not a region of the service.</summary>
    public CloudRegionCode getOverrideCloudRegionCode() =>
        Enum.IsDefined(overrideCloudRegionCode) ? overrideCloudRegionCode : CloudRegionCode.none;

    public void setOverrideCloudRegionCode(CloudRegionCode region) => overrideCloudRegionCode = region;

    /// <summary>The stored map override, as stored.</summary>
    public int getOverrideMap() => overrideMap;

    /// <summary>The map index to use among <paramref name="numberOfMaps"/> maps, or −1 when unset or outside the list.</summary>
    public int getOverrideMap(int numberOfMaps) => overrideMap >= 0 && overrideMap < numberOfMaps ? overrideMap : NO_MAP_OVERRIDE;

    public void setOverrideMap(int map) => overrideMap = map;
    public DebugInfoType getDebugInfoType() => debugInfoType;
    public void setDebugInfoType(DebugInfoType type)
    {
        if (type == debugInfoType) return;
        debugInfoType = type;
        _debugInfoTypeChanged.Handlers?.Invoke(type);
    }
    public float getSpeedOverrideMultiplier() => speedOverrideMultiplier;
    public void setSpeedOverrideMultiplier(float multiplier) => speedOverrideMultiplier = multiplier;
    public bool getAllowBotToPlayCards() => allowBotToPlayCards;
    public void setAllowBotToPlayCards(bool allow) => allowBotToPlayCards = allow;
    public bool getAutoPilot() => autoPilot;
    public void setAutoPilot(bool on) => autoPilot = on;
    public bool getUnlockAllCards() => unlockAllCards;
    public void setUnlockAllCards(bool on) => unlockAllCards = on;
    public bool GetTurnMechanic() => isActiveTurnnMechanic;
    public void SetTurnMEchanic(bool on) => isActiveTurnnMechanic = on;
    public bool GetNoBots() => noBots;
    public void SetNoBots(bool on) => noBots = on;
    public bool GetAlternateSync() => alternateSync;
    public void SetAlternateSync(bool on) => alternateSync = on;
    public bool getAllowCameraOverride() => allowCameraOverride;
    public void setAllowCameraOverride(bool allow) => allowCameraOverride = allow;
    public int getCameraFov() => cameraFov;
    public void setCameraFov(int fov) => cameraFov = fov;
    public float getCameraDistance() => cameraDistance;
    public void setCameraDistance(float distance) => cameraDistance = distance;
    public float getCameraHeight() => cameraHeight;
    public void setCameraHeight(float height) => cameraHeight = height;

    /// <summary>Whether these settings switch the always-present frame-rate display on at load time.</summary>
    public bool enablesFrameRateDisplay() => EnablesFrameRateDisplay(debugInfoType);

    public static bool EnablesFrameRateDisplay(DebugInfoType type) => type is DebugInfoType.FPS or DebugInfoType.FRAME_RATE_TEST;

    /// <summary>Puts the JSON text into the save hub, and has the hub save everything when asked.</summary>
    public void serializeDebugConfiguration(bool saveImmediately)
    {
        var hub = PlayerStatsManager.Instance;
        hub.setDebugConfiguration(JsonRecord.ToJson(this));
        if (saveImmediately) hub.savePlayerStats();
    }

    /// <summary>The settings of normal play, saved at once.</summary>
    public void createNewDebugConfiguration()
    {
        overrideCloudRegionCode = CloudRegionCode.none;
        overrideMap = NO_MAP_OVERRIDE;
        debugInfoType = DebugInfoType.NONE;
        speedOverrideMultiplier = 1f;
        allowBotToPlayCards = true;
        autoPilot = false;
        unlockAllCards = false;
        isActiveTurnnMechanic = false;
        noBots = false;
        alternateSync = false;
        allowCameraOverride = false;
        cameraFov = DEFAULT_CAMERA_FOV;
        cameraDistance = DEFAULT_CAMERA_DISTANCE;
        cameraHeight = DEFAULT_CAMERA_HEIGHT;
        serializeDebugConfiguration(true);
    }
}
