namespace Racer.Game.Economy;

/// <summary>Pays for a real-money pack by its product id and calls back once: true when the payment went through.</summary>
public interface IPurchaseService
{
    void Purchase(string productId, Action<bool> completed);
}
