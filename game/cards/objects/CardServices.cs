using Racer.Game.Runner;
using Racer.Platform.Net;

namespace Racer.Game.Cards.Objects;

/// <summary>
/// The card objects' facilities in the current engine: their templates (registered when the service is first
/// asked for), the race's lockstep queue, and the HUD's announcer and missile warning, which the HUD registers.
/// </summary>
public sealed class CardServices : IEngineService
{
    public const string FREEZE = "Freeze";
    public const string STASIS = "Statis";
    public const string SENTRY = "Gin_Sentry";
    public const string SENTRY_MISSILE = "Sentry Missile";
    public const string LIGHTNING = "VFX_Lightning";
    public const string ZAPPOMATIC = "Zappomatic";
    public const string FIREWALL = "Fire Wall";
    public const string FORCE_FIELD = "Force Field";
    public const string TRIP_MINE = "Trip Mine";
    public const string GRENADE = "Grenade";
    public const string HOMING_MISSILE = "Homing Missile";
    public const string SMOKE_BOMB = "Smoke Bomb";
    public const string SHOCKWAVE = "Shockwave";
    public const string QUANTUM_RIFT = "Quantum Rift";

    /// <summary>Every card object template, by name.</summary>
    public static readonly string[] TemplateNames =
        [FREEZE, STASIS, SENTRY, SENTRY_MISSILE, LIGHTNING, ZAPPOMATIC, FIREWALL, FORCE_FIELD, TRIP_MINE, GRENADE, HOMING_MISSILE, SMOKE_BOMB, SHOCKWAVE, QUANTUM_RIFT];

    private Func<ICardActionQueue>? _queue;

    public static CardServices Current => Engine.Current.GetService<CardServices>();

    public void Attach(Engine engine) => CardObjectTemplates.RegisterAll();

    /// <summary>The HUD's linear map and voices, when a HUD registered.</summary>
    public ICardAnnouncer? Announcer { get; set; }

    /// <summary>The HUD's incoming-missile warning, when a HUD registered.</summary>
    public IIncomingMissileIndicator? MissileIndicator { get; set; }

    /// <summary>The templates are found by the networking client, and card objects queue through <paramref name="queue"/>.</summary>
    public static void Install(Func<ICardActionQueue> queue)
    {
        Current._queue = queue;
        Network.Client.TemplateResolver ??= Templates.Find;
    }

    /// <summary>The race's lockstep queue; none until the race scene installs it.</summary>
    public ICardActionQueue? Queue => _queue?.Invoke();
}
