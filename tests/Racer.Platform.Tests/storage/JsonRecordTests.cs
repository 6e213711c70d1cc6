/*
 * Pins down the JSON text that JsonRecord writes for plain records and how it reads that text
 * back. The nested classes are sample records, each covering one group of rules: plain fields,
 * fields left out, nesting, inheritance, number limits and text escapes. Shapes pairs a sample
 * with its exact text and feeds both the writing and the round-trip test. The remaining tests
 * cover partial, foreign and invalid input, where the error must name the field.
 */
using Racer.Platform.Objects;
using Racer.Platform.Storage;

namespace Racer.Platform.Tests.Storage;

public sealed class JsonRecordTests
{
    public enum Hero
    {
        Joshua = 0,
        Calum = 1,
    }

    public enum League
    {
        NotApplicable = -1,
        Tutorial = 0,
        Wood1 = 1,
    }

    /// <summary>
    /// Several defaults differ from the type's zero value (-18, Calum, NotApplicable), so a reader
    /// that reset missing fields to zero would be noticed.
    /// </summary>
    public class Flat
    {
        public string userName = "";
        public int totalXPEarned;
        public bool didPlayerRateApp;
        public float soundFxVolume = -18f;
        public Hero selectedHeroName = Hero.Calum;
        public League currentLeague = League.NotApplicable;
    }

    /// <summary>
    /// Of all these members, kept, _private and tail are stored. The tail field comes last to show
    /// that writing carries on past the skipped ones.
    /// </summary>
    public class Hidden
    {
        public const int Constant = 5;
        public static int shared = 3;

        public int kept = 1;
        /// <summary>
        /// The attribute brings in a private and even a readonly field; the unmarked one beside it
        /// stays out.
        /// </summary>
        [StoredField] private readonly int _private = 2;
        private readonly int _unmarked = 3;
        [NotStored] public int notStored = 4;
        [NonSerialized] public int nonSerialized = 5;
        public DateTime lastMatchPlayedTime = new(1970, 1, 1);
        public TimeSpan span;
        public Dictionary<string, int> lookup = new() { ["a"] = 1 };
        public HashSet<int> set = [1];
        public GameObject? widget;
        public Action? callback;
        public string tail = "end";

        public event Action? Changed;

        public int Property { get; set; } = 9;

        /// <summary>
        /// Lets a test see both private fields in one number: 2 + 3 = 5 as constructed.
        /// </summary>
        public int Private => _private + _unmarked;

        public void Raise() => Changed?.Invoke();
    }

    public class Slot
    {
        public int lootBoxType;
        public string unlockStartTimeString = "01/01/1970 00:00:00";
    }

    public class FreeBox
    {
        public int freeLootBoxType = 4;
        public bool ready;
    }

    /// <summary>
    /// The null members have a written form too: an absent record is written with its construction
    /// values, an absent list as [] and absent text as an empty string. The asset reference is
    /// written as its bare key.
    /// </summary>
    public class Nested
    {
        public List<Slot> slots = [new(), new()];
        public FreeBox? freeLootBox;
        public Vector3 offset = new(1, 2.5f, -3);
        public bool[] memberOfTheseBattleDecks = new bool[3];
        public List<int>? absentList;
        public string? absentText;
        public AssetReference clip = new("Audio/UI/click");
    }

    /// <summary>
    /// With Derived below, shows that inherited fields are written before the class's own.
    /// </summary>
    public class Base
    {
        public int fromBase = 1;
    }

    public sealed class Derived : Base
    {
        public int fromDerived = 2;
    }

    /// <summary>
    /// Values at the edge of their types. The float is written with the digits a float needs
    /// (0.33333334), NaN becomes a string because JSON has no number for it, and the decimal keeps
    /// its trailing zero.
    /// </summary>
    public class Numbers
    {
        public long big = long.MinValue;
        public ulong huge = ulong.MaxValue;
        public double precise = 0.1;
        public float third = 1f / 3f;
        public float notANumber = float.NaN;
        public decimal money = 12.50m;
        public byte small = 255;
    }

    /// <summary>
    /// Quotes and the line break are escaped, while the angle brackets, the ampersand and the
    /// accented letter are written as they are.
    /// </summary>
    public class Texts
    {
        public string quoted = "say \"hi\"\n<User name> & Zoë";
    }

    public class Unsupported
    {
        public object? anything;
    }

    /// <summary>
    /// Field order and spacing are part of the expected text. Two pieces of the Nested text begin
    /// with a space, since a quote directly after the opening three would lengthen the delimiter;
    /// TrimStart takes that space away again.
    /// </summary>
    public static TheoryData<object, string> Shapes => new()
    {
        { new Flat(), """{"userName":"","totalXPEarned":0,"didPlayerRateApp":false,"soundFxVolume":-18,"selectedHeroName":1,"currentLeague":-1}""" },
        { new Hidden(), """{"kept":1,"_private":2,"tail":"end"}""" },
        {
            new Nested(),
            """{"slots":[{"lootBoxType":0,"unlockStartTimeString":"01/01/1970 00:00:00"},{"lootBoxType":0,"unlockStartTimeString":"01/01/1970 00:00:00"}],"""
            + """ "freeLootBox":{"freeLootBoxType":4,"ready":false},"offset":{"X":1,"Y":2.5,"Z":-3},"memberOfTheseBattleDecks":[false,false,false],""".TrimStart()
            + """ "absentList":[],"absentText":"","clip":"Audio/UI/click"}""".TrimStart()
        },
        { new Derived(), """{"fromBase":1,"fromDerived":2}""" },
        { new Numbers(), """{"big":-9223372036854775808,"huge":18446744073709551615,"precise":0.1,"third":0.33333334,"notANumber":"NaN","money":12.50,"small":255}""" },
        { new Texts(), """{"quoted":"say \"hi\"\n<User name> & Zoë"}""" },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Records_are_written_in_the_stored_form(object record, string expected) => Assert.Equal(expected, JsonRecord.ToJson(record));

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_stored_form_reads_back_to_itself(object record, string expected)
    {
        var read = JsonRecord.FromJson(expected, record.GetType());
        // Compares text and not objects, because members that were null come back filled: the
        // absent list, for example, returns as an empty one.
        Assert.Equal(expected, JsonRecord.ToJson(read));
    }

    [Fact]
    public void Reading_keeps_construction_values_for_missing_keys_and_skips_unknown_ones()
    {
        // A null for an enumeration counts like a missing key, so the hero stays Calum. The
        // unknown key is skipped together with the object and array inside it.
        var read = JsonRecord.FromJson<Flat>("""{"totalXPEarned":250,"unknown":{"deep":[1,2]},"currentLeague":1,"selectedHeroName":null}""");
        Assert.Equal(250, read.totalXPEarned);
        Assert.Equal(League.Wood1, read.currentLeague);
        Assert.Equal(Hero.Calum, read.selectedHeroName);
        Assert.Equal(-18f, read.soundFxVolume);
        Assert.Equal("", read.userName);
    }

    [Fact]
    public void Fields_that_are_not_stored_keep_their_construction_values_even_when_the_text_names_them()
    {
        var read = JsonRecord.FromJson<Hidden>("""{"kept":7,"_private":8,"_unmarked":9,"notStored":10,"nonSerialized":11,"Property":12}""");
        Assert.Equal(7, read.kept);
        // The stored private field takes the 8 from the text, while the unmarked one keeps its 3
        // although the text says 9.
        Assert.Equal(8 + 3, read.Private);
        Assert.Equal(4, read.notStored);
        Assert.Equal(5, read.nonSerialized);
        Assert.Equal(9, read.Property);
    }

    [Fact]
    public void Lists_are_replaced_and_nested_records_filled_in_place()
    {
        var record = new Nested { freeLootBox = new FreeBox { freeLootBoxType = 9, ready = true } };
        var box = record.freeLootBox;
        // The list goes from two slots to three, and both null and {} become a slot with
        // construction values. The box is updated in place, so the 9 that the text does not
        // mention remains, and the vector changes in Y alone.
        JsonRecord.Overwrite("""{"slots":[{"lootBoxType":100},null,{}],"freeLootBox":{"ready":false},"offset":{"Y":7}}""", record);

        Assert.Equal([100, 0, 0], record.slots.Select(s => s.lootBoxType));
        Assert.All(record.slots, s => Assert.Equal("01/01/1970 00:00:00", s.unlockStartTimeString));
        Assert.Same(box, record.freeLootBox);
        Assert.Equal(9, box.freeLootBoxType);
        Assert.False(box.ready);
        Assert.Equal(new Vector3(1, 7, -3), record.offset);
    }

    /// <summary>
    /// The first three texts are broken or not an object, so there is no field to name. The others
    /// are well formed but do not fit: 3000000000 is above the int limit of 2147483647, 2.5 has a
    /// fraction, and 1 is not accepted as a bool.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("{\"userName\":\"a\"", "")]
    [InlineData("[1,2]", "")]
    [InlineData("{\"totalXPEarned\":\"many\"}", "totalXPEarned")]
    [InlineData("{\"totalXPEarned\":3000000000}", "totalXPEarned")]
    [InlineData("{\"totalXPEarned\":2.5}", "totalXPEarned")]
    [InlineData("{\"didPlayerRateApp\":1}", "didPlayerRateApp")]
    [InlineData("{\"selectedHeroName\":\"Nobody\"}", "selectedHeroName")]
    public void Invalid_text_raises_an_error_naming_the_field(string json, string fieldPath)
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Flat>(json));
        Assert.Equal(fieldPath, e.FieldPath);
    }

    [Fact]
    public void A_wrong_value_deep_in_a_list_names_its_place()
    {
        var e = Assert.Throws<JsonRecordException>(() => JsonRecord.FromJson<Nested>("""{"slots":[{},{"lootBoxType":true}]}"""));
        // The path counts list places from zero, so the second slot is slots[1].
        Assert.Equal("slots[1].lootBoxType", e.FieldPath);
        Assert.Contains("slots[1].lootBoxType", e.Message);
    }

    [Fact]
    public void Numbers_written_with_a_fraction_or_an_enumeration_named_by_text_still_read()
    {
        // 3.0 is a whole number despite its fraction part and is accepted for an int, unlike 2.5
        // above. Infinity has to come as text, as NaN does.
        var read = JsonRecord.FromJson<Flat>("""{"totalXPEarned":3.0,"selectedHeroName":"Joshua","soundFxVolume":"-Infinity"}""");
        Assert.Equal(3, read.totalXPEarned);
        Assert.Equal(Hero.Joshua, read.selectedHeroName);
        Assert.Equal(float.NegativeInfinity, read.soundFxVolume);
    }

    [Fact]
    public void A_field_without_a_stored_form_is_reported_by_name()
    {
        // The field is null here, so it is the declared type object that is refused and not a
        // value in it.
        var e = Assert.Throws<NotSupportedException>(() => JsonRecord.ToJson(new Unsupported()));
        Assert.Contains("Unsupported.anything", e.Message);
    }
}
