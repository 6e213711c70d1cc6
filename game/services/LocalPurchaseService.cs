using Racer.Game.Economy;

namespace Racer.Game.Services;

/// <summary>
/// The stand-in for the platform's payment service: it never charges anything and answers at once,
/// confirming every purchase unless it has been told to refuse (the environment variable
/// VELMOOR_PURCHASES=refuse, or <see cref="Refuse"/>). Each answer is logged with the product id.
/// </summary>
public sealed class LocalPurchaseService : IPurchaseService
{
    public const string RefuseVariable = "VELMOOR_PURCHASES";

    public bool Refuse { get; set; } = string.Equals(Environment.GetEnvironmentVariable(RefuseVariable), "refuse", StringComparison.OrdinalIgnoreCase);

    public void Purchase(string productId, Action<bool> completed)
    {
        var ok = !Refuse;
        Log.Info($"Local purchase of '{productId}' {(ok ? "confirmed" : "refused")}; nothing was charged.");
        completed(ok);
    }
}
