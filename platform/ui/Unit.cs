namespace Racer.Platform.Ui;

/// <summary>The value of events that carry none.</summary>
public readonly record struct Unit;
