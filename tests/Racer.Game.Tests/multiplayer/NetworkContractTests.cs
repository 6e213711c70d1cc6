/*
 * Compares the calls the game sends with the methods that receive them, then checks the data that
 * peers exchange. Handlers finds the receivers by reflection, while SentCalls finds the senders by
 * matching regular expressions against the source text; the main test joins the two by method
 * name. Since senders are recognised by their spelling, a separate test holds the expressions to a
 * small sample. The remaining tests cover property keys, number ranges and creation arrays, the
 * latter both as their writers produce them and in malformed versions.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Racer.Game.Multiplayer.Contract;
using Racer.Game.Tests.Architecture;
using Racer.Platform.Net;

namespace Racer.Game.Tests.Multiplayer;

/// <summary>What crosses the network: every sent call has a handler with a sender rule, and every creation-data shape reads back what it wrote and refuses what it did not.</summary>
public sealed partial class NetworkContractTests
{
    private static readonly Assembly Game = typeof(CallNames).Assembly;

    /// <summary>
    /// Several types may handle the same call name, so each name maps to a list. DeclaredOnly lists
    /// an inherited method once, under the type that declares it.
    /// </summary>
    private static Dictionary<string, List<(MethodInfo Method, RemoteCallAttribute Rule)>> Handlers()
    {
        var all = new Dictionary<string, List<(MethodInfo, RemoteCallAttribute)>>(StringComparer.Ordinal);
        foreach (var type in Game.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.GetCustomAttribute<RemoteCallAttribute>() is { } rule)
                {
                    // The chained assignment stores the new list and leaves it in the same
                    // variable, so the next line works for new and known names alike.
                    if (!all.TryGetValue(m.Name, out var list)) all[m.Name] = list = [];
                    list.Add((m, rule));
                }
        return all;
    }

    /// <summary>Methods named like handlers that run only where they are called and must not be callable by peers.</summary>
    private static readonly HashSet<string> NeverSent = ["cardReflectRPC", "GetCardMasterRPC"];

    /// <summary>
    /// Maps each constant's name to its text, because the source scan sees the name while handlers
    /// are keyed by the text. Only literal fields are kept, as GetRawConstantValue works on
    /// constants alone.
    /// </summary>
    private static readonly Dictionary<string, string> CallNameValues = typeof(CallNames)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .ToDictionary(f => f.Name, f => (string)f.GetRawConstantValue()!);

    // A helper that forwards a call name it is given: `void Send(string name, ...)` whose body (or expression) calls `.Rpc(name,`.
    [GeneratedRegex(@"\b(\w+)\(\s*string\s+(\w+)[^)]*\)\s*(?:\{(?:(?!\n    \}).)*?|=>[^;]*?)\.Rpc\(\s*\2\s*,", RegexOptions.Singleline)]
    private static partial Regex ForwardingHelper();

    /// <summary>
    /// Builds a pattern that finds the first argument of any call to the given senders. The
    /// lookbehind keeps a longer name ending in "Rpc" from matching, and the (?!string\s) part
    /// skips a helper's own declaration. The alternatives are tried in order, so "other" catches
    /// just what is neither nameof, a CallNames constant nor a literal. The sender names go in
    /// unescaped, which works because they consist of word characters.
    /// </summary>
    private static Regex SendsThrough(IEnumerable<string> senders) =>
        new($@"(?<![\w])(?:{string.Join("|", senders)})\(\s*(?!string\s)(?<arg>nameof\((?<nameof>[\w.]+)\)|CallNames\.(?<constant>\w+)|""(?<literal>[^""]*)""|(?<other>[^,)]+))");

    /// <summary>Every call name the game sends, with where; the name is null for a send the test cannot read.</summary>
    private static List<(string Where, string? Name, string How)> SentCalls()
    {
        var sent = new List<(string, string?, string)>();
        foreach (var (file, text) in SourceTree.GameFiles())
        {
            // Helpers are gathered for each text separately, so a helper's name counts as a sender
            // only within the file that declares it.
            var helpers = ForwardingHelper().Matches(text).Select(m => (Name: m.Groups[1].Value, Parameter: m.Groups[2].Value)).ToList();
            foreach (Match m in SendsThrough(["Rpc", .. helpers.Select(h => h.Name)]).Matches(text))
            {
                var line = text[..m.Index].Count(c => c == '\n') + 1;
                var where = $"game/{file}:{line}";
                // Just the last part of a nameof is kept, so nameof(Nowhere.noSuchRPC) gives
                // noSuchRPC. A constant CallNames does not hold yields a null name. A plain
                // argument that is a helper's own parameter is dropped, since that send is judged
                // where the helper is called; any other expression is recorded with a null name.
                if (m.Groups["nameof"].Success) sent.Add((where, m.Groups["nameof"].Value.Split('.')[^1], "nameof"));
                else if (m.Groups["constant"].Success) sent.Add((where, CallNameValues.GetValueOrDefault(m.Groups["constant"].Value), "CallNames"));
                else if (m.Groups["literal"].Success) sent.Add((where, m.Groups["literal"].Value, "literal"));
                else if (!helpers.Any(h => h.Parameter == m.Groups["other"].Value.Trim())) sent.Add((where, null, m.Groups["other"].Value.Trim()));
            }
        }
        return sent;
    }

    [Fact]
    public void Every_call_the_game_sends_names_a_handler_with_a_sender_rule()
    {
        var handlers = Handlers();
        var sent = SentCalls();
        // A scan that found nothing would let the checks on sent calls pass without testing
        // anything.
        Assert.NotEmpty(sent);

        // Faults are collected rather than asserted one by one, so a single run reports them all.
        var faults = new List<string>();
        foreach (var (where, name, how) in sent)
        {
            // The null case has to come first, because ContainsKey throws on a null key.
            if (name == null) faults.Add($"{where}: the call name '{how}' cannot be checked; send with nameof or a CallNames constant");
            else if (how == "literal") faults.Add($"{where}: '{name}' is sent by literal name; send with nameof or a CallNames constant");
            else if (!handlers.ContainsKey(name)) faults.Add($"{where}: '{name}' is sent but no method of that name is marked [RemoteCall]");
        }
        // Works in the other direction as well: a constant needs a handler even if no send uses
        // it.
        foreach (var (name, value) in CallNameValues)
            if (!handlers.ContainsKey(value)) faults.Add($"CallNames.{name}: '{value}' has no [RemoteCall] handler");
        // An attribute can carry a number cast to the enum, which compiles without naming any real
        // rule.
        foreach (var (name, list) in handlers)
            foreach (var (method, rule) in list)
                if (!Enum.IsDefined(rule.Sender)) faults.Add($"{method.DeclaringType!.Name}.{name}: the sender rule {(int)rule.Sender} is not one of RemoteSender's");

        // A method named as a handler that is not marked would be dropped on every receiver.
        foreach (var type in Game.GetTypes())
            foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name.EndsWith("RPC", StringComparison.Ordinal) && !NeverSent.Contains(m.Name) && m.GetCustomAttribute<RemoteCallAttribute>() == null)
                    faults.Add($"{type.Name}.{m.Name}: named as a remote call but not marked [RemoteCall] with its sender rule");

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Calls that change what a race counts or shows for everyone come from the master client only.</summary>
    [Theory]
    [InlineData(CallNames.GrantComboScoreBonus)]
    [InlineData(CallNames.ChangeHealth)]
    [InlineData(CallNames.AddArmor)]
    [InlineData(CallNames.RaceResultsTwoPlayers)]
    [InlineData(CallNames.RaceResultsFourPlayers)]
    [InlineData(CallNames.OnRaceCompleted)]
    public void A_call_only_the_master_may_send_says_so(string call)
    {
        // The indexer throws if the call has no handler, so a removed handler fails the test too.
        // Every type that handles the name must carry the Master rule.
        var handlers = Handlers()[call];
        Assert.All(handlers, h => Assert.Equal(RemoteSender.Master, h.Rule.Sender));
    }

    [Fact]
    public void The_check_sees_literal_and_unknown_names()
    {
        const string text = """
            void Send(string name, params object?[] args)
            {
                view.Rpc(name, RpcTarget.All, args);
            }
            void A() => view.Rpc("jumpRPC", RpcTarget.All);
            void B() => Send(nameof(Nowhere.noSuchRPC));
            void C() => view.Rpc(someName, RpcTarget.All);
            void Tell(string call) => view.Rpc(call, RpcTarget.Others);
            void D() => Tell(CallNames.Jump);
            """;
        // Send has a block body and Tell an expression body, so both forms of forwarding helper
        // are covered.
        var helpers = ForwardingHelper().Matches(text).Select(m => m.Groups[1].Value).ToList();
        Assert.Equal(["Send", "Tell"], helpers);
        var found = SendsThrough(["Rpc", .. helpers]).Matches(text).Select(m => m.Groups["arg"].Value).ToList();
        // "name" and "call" come from inside the two helpers; SentCalls is what leaves them out
        // later. The declarations Send(string name and Tell(string call) must not appear.
        Assert.Equal(["name", "\"jumpRPC\"", "nameof(Nowhere.noSuchRPC)", "someName", "call", "CallNames.Jump"], found);
    }

    /// <summary>The keys as a client of the previous version spells them on the wire.</summary>
    public static TheoryData<string, string> WireKeys => new()
    {
        { RoomProperties.Map.Name, "Map" },
        { RoomProperties.League.Name, "League" },
        { RoomProperties.Seed.Name, "Seed" },
        { RoomProperties.Mode.Name, "Mode" },
        { RoomProperties.Places.Name, "Places" },
        { PlayerProperties.Hero.Name, "Hero" },
        { PlayerProperties.SkinId.Name, "SkinID" },
        { PlayerProperties.Icon.Name, "Icon" },
        { PlayerProperties.Level.Name, "Level" },
        { PlayerProperties.WinStreak.Name, "WinStreak" },
        { PlayerProperties.CP.Name, "CP" },
        { PlayerProperties.Deck.Name, "Deck" },
        { PlayerProperties.PlayerPosition.Name, "PlayerPosition" },
    };

    /// <summary>
    /// Clients find a property by its exact text, so a renamed key would go unread by a client that
    /// still uses the earlier spelling.
    /// </summary>
    [Theory]
    [MemberData(nameof(WireKeys))]
    public void A_property_key_keeps_its_wire_spelling(string declared, string wire) => Assert.Equal(wire, declared);

    /// <summary>
    /// Finite values are pulled to the nearer end of 0 to 600. NaN and positive infinity both
    /// become 0, so infinity counts as invalid and not as a very large number.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f)]
    [InlineData(-1f, 0f)]
    [InlineData(601f, 600f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void A_peers_number_is_held_in_its_calls_range(float sent, float taken) =>
        Assert.Equal(taken, CallRanges.SpellDuration.Clamp(sent));

    /// <summary>
    /// The word before the colon selects the reader, and the rest says what is wrong. A bot takes
    /// thirteen items, the last telling whether it is a decoy; a decoy adds a duration and a
    /// caster, so its fourteen-item case lacks the caster. A deck is a flat run of card and level
    /// pairs, which makes an odd count invalid.
    /// </summary>
    public static TheoryData<string, object?[]?> Malformed => new()
    {
        { "person: none", null },
        { "person: two items", [(byte)1, 2] },
        { "person: row 4", [4] },
        { "person: row text", ["1"] },
        { "bot: too short", [1, null, 2] },
        { "bot: name not text", [1, null, 2, 3, 4, 5, 6, "", true, false, 0, (byte)1, false] },
        { "bot: row out of range", [1, null, 2, 3, 4, "Bo", 6, "", true, false, 0, 9, false] },
        { "decoy: no caster", [1, null, 2, 3, 4, "Bo", 6, "", true, false, 0, (byte)1, true, 5f] },
        { "decoy: endless", [1, null, 2, 3, 4, "Bo", 6, "", true, false, 0, (byte)1, true, float.NaN, 7] },
        { "pick-up: empty", [] },
        { "pick-up: delay not a float", [1, 2] },
        { "pick-up: infinite delay", [1, float.PositiveInfinity] },
        { "skin: empty", [] },
        { "skin: id as text", ["12"] },
        { "deck: odd count", [7, 1, 8] },
        { "deck: card 0", [0, 1] },
        { "deck: level 0", [7, 0] },
        { "deck: nine cards", [1, 1, 3, 1, 4, 1, 5, 1, 6, 1, 7, 1, 8, 1, 9, 1, 100, 1] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_creation_array_is_refused_with_a_reason(string shape, object?[]? data)
    {
        // Any prefix without its own arm goes to the skin reader, so a new shape needs an arm
        // here. The deck arm casts each item to int, so deck rows may hold nothing else.
        var (ok, fault) = shape.Split(':')[0] switch
        {
            "person" => (PersonCreationData.TryRead(data, out _, out var f), f),
            "bot" => (BotCreationData.TryRead(data, out _, out var f), f),
            "decoy" => (DecoyCreationData.TryRead(data, out _, out var f), f),
            "pick-up" => (PickUpCreationData.TryRead(data, out _, out var f), f),
            "deck" => (BattleDeckProperty.TryRead(data?.Select(v => (int)v!).ToArray(), out _, out var f), f),
            _ => (SkinCreationData.TryRead(data, out _, out var f), f),
        };
        Assert.False(ok);
        Assert.NotEmpty(fault);
    }

    [Fact]
    public void Each_creation_shape_reads_back_what_its_writer_wrote()
    {
        var bot = new BotCreationData(3, 2, 7, 4, "Fernfoot", 40, "Heal,3", true, false, 120, 2);
        Assert.True(BotCreationData.TryRead(bot.Write(), out var readBot, out _));
        Assert.Equal(bot, readBot);
        // An ordinary bot's array ends with the flag false, and that is how it is told from a
        // decoy's.
        Assert.False(BotCreationData.IsDecoy(bot.Write()));

        var decoy = new DecoyCreationData(bot, 6.5f, 1001);
        var decoyData = decoy.Write();
        Assert.True(BotCreationData.IsDecoy(decoyData));
        Assert.True(DecoyCreationData.TryRead(decoyData, out var readDecoy, out _));
        Assert.Equal((bot, 6.5f, 1001), (readDecoy!.Bot, readDecoy.Duration, readDecoy.CasterViewId));

        Assert.True(PersonCreationData.TryRead(new PersonCreationData(3).Write(), out var person, out _));
        Assert.Equal(3, person.Row);
        // A hand-made array with the row as a plain int is accepted as well.
        Assert.True(PersonCreationData.TryRead([2], out person, out _));
        Assert.Equal(2, person.Row);
        // A delay of -1 is legal and must survive the round trip, although an infinite one is
        // refused.
        Assert.True(PickUpCreationData.TryRead(new PickUpCreationData(2, -1f).Write(), out var pickUp, out _));
        Assert.Equal(new PickUpCreationData(2, -1f), pickUp);
        Assert.True(SkinCreationData.TryRead(new SkinCreationData(1004).Write(), out var skin, out _));
        Assert.Equal(1004, skin.RunnerViewId);
        Assert.True(BattleDeckProperty.TryRead(new BattleDeckProperty([(7, 3), (106, 5)]).Write(), out var deck, out _));
        // Card 8 is not in the deck, so its level is null rather than some number.
        Assert.Equal((3, 5, (int?)null), (deck.LevelOf(7), deck.LevelOf(106), deck.LevelOf(8)));
    }
}
