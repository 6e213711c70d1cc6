namespace Racer.Game.Runner;

/// <summary>A small bar over a runner: its health or its armour.</summary>
public interface IMiniHealthBar
{
    bool isPlayerCloaked { get; set; }

    void SetMaxHealth(int maxHealth);

    void SetNewHealth(int health);

    void SetVisible(bool visible);
}
