using Racer.Game.Multiplayer.Contract;
using Racer.Platform.Net;

namespace Racer.Game.Runner;

/// <summary>
/// On the root of every skin: when the networking service creates the skin on a client other than the
/// master (which dressed its runner when it made the skin), it finds the runner by the network id of the
/// creation data and dresses it.
/// </summary>
public sealed class OnSkinCreated : Behaviour
{
    public float nightEmission = PlayerVisuals.DEFAULT_NIGHT_EMISSION;

    private void OnNetworkInstantiate(NetMessageInfo info)
    {
        var view = GetComponent<NetworkView>();
        if (view == null) return;
        if (!view.IsRoomObject)
        {
            Log.Warn($"A skin '{view.TemplateName}' created by actor {view.CreatorActorNumber} is refused: only the master dresses runners.");
            DestroyImmediate(GameObject);
            return;
        }
        if (view.Net().IsMasterClient) return;
        if (!SkinCreationData.TryRead(view.InstantiationData, out var skin, out _))
        {
            Log.Warn($"A skin '{view.TemplateName}' came without its runner's network id; it is left unattached.");
            return;
        }
        var runnerId = skin.RunnerViewId;
        var runner = view.Net().GetView(runnerId);
        var visuals = runner != null && runner.CompareTag("Player") ? runner.GetComponent<PlayerVisuals>() : null;
        if (visuals == null)
        {
            Log.Warn($"A skin '{view.TemplateName}' names runner {runnerId}, which this client does not have; it is left unattached.");
            return;
        }
        if (runner!.Transform.Find(PlayerVisuals.HERO_SKIN_NAME) != null)
        {
            Log.Warn($"A skin '{view.TemplateName}' for runner {runnerId}, who is dressed already, is refused.");
            DestroyImmediate(GameObject);
            return;
        }
        visuals.AttachSkin(GameObject, nightEmission);
    }
}
