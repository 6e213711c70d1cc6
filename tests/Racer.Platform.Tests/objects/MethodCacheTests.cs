/*
 * Checks how MethodCache picks and runs a method from its name and one optional argument. Target
 * holds overloads that write into Ran which form was run, so a test makes the call and reads that
 * field. Derived adds an override, to show that a virtual method is not listed twice.
 */
using Racer.Platform.Objects;

namespace Racer.Platform.Tests.Objects;

public sealed class MethodCacheTests
{
    /// <summary>Which form a call by name runs: the one taking the argument, else the parameterless one, else a reference parameter for null.</summary>
    [Theory]
    [InlineData("Pick", "text", "string text")]
    [InlineData("Pick", 7, "int 7")]
    [InlineData("Pick", 2.5f, "none")]
    [InlineData("Pick", null, "none")]
    [InlineData("Name", null, "string null")]
    [InlineData("Count", null, "")]
    [InlineData("Count", "text", "")]
    [InlineData("Missing", 1, "")]
    public void A_call_by_name_runs_the_form_that_takes_its_argument(string method, object? argument, string ran)
    {
        var target = new Target();
        // An empty "ran" stands for no match: TryCall must return false and Ran must stay empty.
        // For 2.5f no Pick takes a float, so the parameterless form runs; Count has only an int
        // form, which can take neither null nor text.
        Assert.Equal(ran != "", MethodCache.TryCall(target, method, argument));
        Assert.Equal(ran, target.Ran);
    }

    [Fact]
    public void An_override_is_found_once_and_runs_the_derived_body()
    {
        // Hit is declared in both Target and Derived, yet the search must yield one entry, or a
        // call by name could run twice.
        Assert.Single(MethodCache.Find(typeof(Derived), "Hit"));
        var target = new Derived();
        Assert.True(MethodCache.TryCall(target, "Hit", null));
        Assert.Equal("derived", target.Ran);
        Assert.False(MethodCache.Has(target, "Nothing"));
    }

    private class Target
    {
        public string Ran = "";

        /// <summary>
        /// The overloads are private, so the lookup has to reach non-public methods.
        /// </summary>
        private void Pick() => Ran = "none";

        private void Pick(string s) => Ran = $"string {s}";

        private void Pick(int n) => Ran = $"int {n}";

        private void Name(string? s) => Ran = $"string {s ?? "null"}";

        private void Count(int n) => Ran = $"int {n}";

        protected virtual void Hit() => Ran = "base";
    }

    private sealed class Derived : Target
    {
        protected override void Hit() => Ran = "derived";
    }
}
