namespace Racer.Game.Multiplayer.Contract;

/// <summary>
/// What the objects cards place on the track are created with, one record per shape, each with its writer and
/// its validating reader. Readers check the length and the type of every item and hold numbers within the
/// bounds a card can give (durations, damage, radii); whether an id names a runner is the receiver's to check.
/// </summary>
public static class CardObjectData
{
    public const float MAX_SECONDS = 600f;
    public const float MAX_DISTANCE = 1000f;
    public const int MAX_DAMAGE = 10000;

    /// <summary>Ice block: target, duration, taps to break free, caster, damage per second, and an empty sixth item.</summary>
    public readonly record struct Freeze(int Target, float Duration, int Taps, int Caster, int DamagePerSecond)
    {
        public object?[] Write() => [Target, Duration, Taps, Caster, DamagePerSecond, null];

        public static bool TryRead(object?[]? d, out Freeze v)
        {
            v = default;
            if (d is not { Length: 6 } || !Int(d[0], out var t) || !Seconds(d[1], out var s) || !Int(d[2], out var taps) || !Int(d[3], out var c) || !Int(d[4], out var dps)) return false;
            v = new Freeze(t, s, Math.Clamp(taps, 1, 100), c, Math.Clamp(dps, 0, MAX_DAMAGE));
            return true;
        }
    }

    /// <summary>Stasis sphere: target, duration, taps to break free.</summary>
    public readonly record struct Stasis(int Target, float Duration, int Taps)
    {
        public object?[] Write() => [Target, Duration, Taps];

        public static bool TryRead(object?[]? d, out Stasis v)
        {
            v = default;
            if (d is not { Length: 3 } || !Int(d[0], out var t) || !Seconds(d[1], out var s) || !Int(d[2], out var taps)) return false;
            v = new Stasis(t, s, Math.Clamp(taps, 1, 100));
            return true;
        }
    }

    /// <summary>Ice block or stasis sphere in the co-operative modes: the creature held and the duration.</summary>
    public readonly record struct CreatureHold(int Target, float Duration)
    {
        public object?[] Write() => [Target, Duration];

        public static bool TryRead(object?[]? d, out CreatureHold v)
        {
            v = default;
            if (d is not { Length: 2 } || !Int(d[0], out var t) || !Seconds(d[1], out var s)) return false;
            v = new CreatureHold(t, s);
            return true;
        }
    }

    /// <summary>An object of the co-operative modes that only needs its caster (the lightning's and the Zappomatic's anchor, the rift).</summary>
    public readonly record struct CasterOnly(int Caster)
    {
        public object?[] Write() => [Caster];

        public static bool TryRead(object?[]? d, out CasterOnly v)
        {
            v = default;
            if (d is not { Length: 1 } || !Int(d[0], out var c)) return false;
            v = new CasterOnly(c);
            return true;
        }
    }

    /// <summary>Sentry: caster, lifetime, aim range, damage of a shot, health.</summary>
    public readonly record struct Sentry(int Caster, float Lifetime, float AimRange, int Damage, int Health)
    {
        public object?[] Write() => [Caster, Lifetime, AimRange, Damage, Health];

        public static bool TryRead(object?[]? d, out Sentry v)
        {
            v = default;
            if (d is not { Length: 5 } || !Int(d[0], out var c) || !Seconds(d[1], out var s) || !Distance(d[2], out var r) || !Int(d[3], out var dmg) || !Int(d[4], out var hp)) return false;
            v = new Sentry(c, s, r, Math.Clamp(dmg, 0, MAX_DAMAGE), Math.Clamp(hp, 1, MAX_DAMAGE));
            return true;
        }
    }

    /// <summary>A sentry's shot: caster, flight direction, the sentry's id (or -1), lifetime, damage, blast radius.</summary>
    public readonly record struct Projectile(int Caster, Vector3 Direction, int Sentry, float Lifetime, int Damage, int BlastRadius)
    {
        public object?[] Write() => [Caster, Direction, Sentry, Lifetime, Damage, BlastRadius];

        public static bool TryRead(object?[]? d, out Projectile v)
        {
            v = default;
            if (d is not { Length: 6 } || !Int(d[0], out var c) || d[1] is not Vector3 dir || !Finite(dir) || !Int(d[2], out var sentry)
                || !Seconds(d[3], out var life) || !Int(d[4], out var dmg) || !Int(d[5], out var radius)) return false;
            v = new Projectile(c, dir, sentry, life, Math.Clamp(dmg, 0, MAX_DAMAGE), Math.Clamp(radius, 0, 100));
            return true;
        }
    }

    /// <summary>Lightning strike: caster, target, damage, the strike's offset in the target's own space.</summary>
    public readonly record struct Lightning(int Caster, int Target, int Damage, Vector3 Offset)
    {
        public object?[] Write() => [Caster, Target, Damage, Offset];

        public static bool TryRead(object?[]? d, out Lightning v)
        {
            v = default;
            if (d is not { Length: 4 } || !Int(d[0], out var c) || !Int(d[1], out var t) || !Int(d[2], out var dmg) || d[3] is not Vector3 o || !Finite(o) || o.Length() > MAX_DISTANCE) return false;
            v = new Lightning(c, t, Math.Clamp(dmg, 0, MAX_DAMAGE), o);
            return true;
        }
    }

    /// <summary>Zappomatic: caster, range, damage, radius, then the chained runners in order (at most eight).</summary>
    public sealed record Zappomatic(int Caster, float Range, int Damage, float Radius, int[] Chain)
    {
        public const int MAX_LINKS = 8;

        public object?[] Write()
        {
            var d = new object?[4 + Chain.Length];
            d[0] = Caster;
            d[1] = Range;
            d[2] = Damage;
            d[3] = Radius;
            for (var i = 0; i < Chain.Length; i++) d[4 + i] = Chain[i];
            return d;
        }

        public static bool TryRead(object?[]? d, out Zappomatic? v)
        {
            v = null;
            if (d is not { Length: >= 5 and <= 4 + MAX_LINKS } || !Int(d[0], out var c) || !Distance(d[1], out var range) || !Int(d[2], out var dmg) || !Distance(d[3], out var radius)) return false;
            var chain = new int[d.Length - 4];
            for (var i = 0; i < chain.Length; i++)
                if (!Int(d[4 + i], out chain[i])) return false;
            v = new Zappomatic(c, range, Math.Clamp(dmg, 0, MAX_DAMAGE), radius, chain);
            return true;
        }
    }

    /// <summary>Fire wall: caster, duration, damage per contact.</summary>
    public readonly record struct Firewall(int Caster, float Duration, int Damage)
    {
        public object?[] Write() => [Caster, Duration, Damage];

        public static bool TryRead(object?[]? d, out Firewall v)
        {
            v = default;
            if (d is not { Length: 3 } || !Int(d[0], out var c) || !Seconds(d[1], out var s) || !Int(d[2], out var dmg)) return false;
            v = new Firewall(c, s, Math.Clamp(dmg, 0, MAX_DAMAGE));
            return true;
        }
    }

    /// <summary>Force field: caster, duration, height, health.</summary>
    public readonly record struct ForceField(int Caster, float Duration, float Height, int Health)
    {
        public object?[] Write() => [Caster, Duration, Height, Health];

        public static bool TryRead(object?[]? d, out ForceField v)
        {
            v = default;
            if (d is not { Length: 4 } || !Int(d[0], out var c) || !Seconds(d[1], out var s) || !Distance(d[2], out var h) || !Int(d[3], out var hp)) return false;
            v = new ForceField(c, s, Math.Clamp(h, 0.1f, 20f), Math.Clamp(hp, 1, MAX_DAMAGE));
            return true;
        }
    }

    /// <summary>Trip mine: caster, blast radius, damage, lifetime.</summary>
    public readonly record struct TripMine(int Caster, float Radius, float Damage, float Lifetime)
    {
        public object?[] Write() => [Caster, Radius, Damage, Lifetime];

        public static bool TryRead(object?[]? d, out TripMine v)
        {
            v = default;
            if (d is not { Length: 4 } || !Int(d[0], out var c) || !Distance(d[1], out var r) || !Amount(d[2], out var dmg) || !Seconds(d[3], out var s)) return false;
            v = new TripMine(c, r, dmg, s);
            return true;
        }
    }

    /// <summary>Grenade and shockwave: caster, blast radius, damage.</summary>
    public readonly record struct Blast(int Caster, float Radius, float Damage)
    {
        public object?[] Write() => [Caster, Radius, Damage];

        public static bool TryRead(object?[]? d, out Blast v)
        {
            v = default;
            if (d is not { Length: 3 } || !Int(d[0], out var c) || !Distance(d[1], out var r) || !Amount(d[2], out var dmg)) return false;
            v = new Blast(c, r, dmg);
            return true;
        }
    }

    /// <summary>Homing missile: caster, damage, speed.</summary>
    public readonly record struct Missile(int Caster, float Damage, int Speed)
    {
        public object?[] Write() => [Caster, Damage, Speed];

        public static bool TryRead(object?[]? d, out Missile v)
        {
            v = default;
            if (d is not { Length: 3 } || !Int(d[0], out var c) || !Amount(d[1], out var dmg) || !Int(d[2], out var speed)) return false;
            v = new Missile(c, dmg, Math.Clamp(speed, 0, 200));
            return true;
        }
    }

    /// <summary>Smoke bomb: caster, duration.</summary>
    public readonly record struct Smoke(int Caster, float Duration)
    {
        public object?[] Write() => [Caster, Duration];

        public static bool TryRead(object?[]? d, out Smoke v)
        {
            v = default;
            if (d is not { Length: 2 } || !Int(d[0], out var c) || !Seconds(d[1], out var s)) return false;
            v = new Smoke(c, s);
            return true;
        }
    }

    /// <summary>Quantum rift: caster, damage, target.</summary>
    public readonly record struct Rift(int Caster, int Damage, int Target)
    {
        public object?[] Write() => [Caster, Damage, Target];

        public static bool TryRead(object?[]? d, out Rift v)
        {
            v = default;
            if (d is not { Length: 3 } || !Int(d[0], out var c) || !Int(d[1], out var dmg) || !Int(d[2], out var t)) return false;
            v = new Rift(c, Math.Clamp(dmg, 0, MAX_DAMAGE), t);
            return true;
        }
    }

    private static bool Int(object? value, out int n)
    {
        n = 0;
        if (!WireValue.TryWhole(value, out var l) || l is < int.MinValue or > int.MaxValue) return false;
        n = (int)l;
        return true;
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool Bounded(object? value, float max, out float f)
    {
        f = 0f;
        if (value is not float x || !float.IsFinite(x)) return false;
        f = Math.Clamp(x, 0f, max);
        return true;
    }

    private static bool Seconds(object? value, out float s) => Bounded(value, MAX_SECONDS, out s);

    private static bool Distance(object? value, out float d) => Bounded(value, MAX_DISTANCE, out d);

    private static bool Amount(object? value, out float d) => Bounded(value, MAX_DAMAGE, out d);
}
