/*
 * Runs CompiledUses over this test assembly and looks up pairs among small nested fixtures. Each
 * fixture mentions Used, UsedException or Box in one particular way, and Unit makes it a unit of
 * its own, because the default would merge them all into the test class. The pairs are computed
 * once into Uses, which both tests read.
 */
using System.Runtime.CompilerServices;

namespace Racer.Game.Tests.Architecture;

/// <summary>The compiled check sees a use wherever the compiler put it: in a signature, a body, a closure, a state machine, a generic argument.</summary>
public sealed class CompiledUsesTests
{
    private sealed class Used
    {
        public static int Count => 1;
        public static void Call() { }
    }

    private sealed class UsedException : Exception;

    private sealed class Box<T>;

    private sealed class InSignature { public static void Take(Used? used) => _ = used; }
    private sealed class InLambda { public static Action Make() => () => Used.Call(); }
    /// <summary>
    /// Used sits two levels deep, so it is found only if generic arguments are unpacked
    /// recursively.
    /// </summary>
    private sealed class InGenericArgument { public static object Make() => new List<Box<Used>>(); }
    private sealed class InTypeof { public static Type Make() => typeof(Used[]); }
    private sealed class InProperty { public static int Read() => Used.Count; }
    private sealed class InCatch { public static void Run() { try { Used.Call(); } catch (UsedException) { } } }
    /// <summary>
    /// The call follows an await, so it is compiled into the state machine's MoveNext and not into
    /// Run.
    /// </summary>
    private sealed class InAsync { public static async Task Run() { await Task.Yield(); Used.Call(); } }
    private sealed class NoUse { public static int Read() => 1; }

    /// <summary>A fixture type stands for itself; what the compiler made inside it (closures, state machines) stands for it.</summary>
    private static Type Unit(Type type)
    {
        // Climbs only out of compiler-made types and stops below the test class: the state machine
        // inside InAsync becomes InAsync, while InAsync itself stays.
        while (type.DeclaringType != null && type.DeclaringType != typeof(CompiledUsesTests)
               && (type.Name.StartsWith('<') || type.IsDefined(typeof(CompilerGeneratedAttribute), false)))
            type = type.DeclaringType;
        return type;
    }

    /// <summary>
    /// Only types nested directly in the test class count.
    /// </summary>
    private static readonly HashSet<(Type User, Type Used)> Uses =
        CompiledUses.Of(typeof(CompiledUsesTests).Assembly, t => t.DeclaringType == typeof(CompiledUsesTests), Unit);

    [Theory]
    [InlineData(typeof(InSignature), typeof(Used))]
    [InlineData(typeof(InLambda), typeof(Used))]
    [InlineData(typeof(InGenericArgument), typeof(Used))]
    [InlineData(typeof(InGenericArgument), typeof(Box<>))]
    [InlineData(typeof(InTypeof), typeof(Used))]
    [InlineData(typeof(InProperty), typeof(Used))]
    [InlineData(typeof(InCatch), typeof(UsedException))]
    [InlineData(typeof(InCatch), typeof(Used))]
    [InlineData(typeof(InAsync), typeof(Used))]
    public void A_use_is_found_wherever_it_is_compiled(Type user, Type used) => Assert.Contains((user, used), Uses);

    /// <summary>
    /// Guards against the opposite error, a pair reported for a type that names no other fixture.
    /// </summary>
    [Fact]
    public void A_type_that_names_nothing_uses_nothing() => Assert.DoesNotContain(Uses, u => u.User == typeof(NoUse));
}
