namespace Racer.Game.Ui;

/// <summary>A marker for menus laid out by <see cref="UIAdapter"/>; it does nothing.</summary>
public sealed class UIAdapterMenu;
