using System.Numerics;

namespace Racer.Game.Multiplayer.Contract;

/// <summary>The numbers a call's argument may take; a receiver clamps what a peer sent into it.</summary>
public readonly record struct ArgumentRange<T>(T Min, T Max) where T : INumber<T>
{
    /// <summary>The value held within the range; a value that is not a finite number becomes <see cref="Min"/>.</summary>
    public T Clamp(T value) => T.IsFinite(value) ? T.Clamp(value, Min, Max) : Min;

    public bool Contains(T value) => value >= Min && value <= Max;
}
