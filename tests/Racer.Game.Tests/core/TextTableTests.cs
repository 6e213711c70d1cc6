/*
 * Checks the localization table at each stage from file to shown text. The two csvLoader readers
 * are tested first: one returns raw rows, the other a map from key to the text of one column.
 * LocalizationManager is then tested on top of them, with the device language choosing the column.
 * Tests that need a file write it into a TempFolder, call Fresh.Start and only then point
 * Resources at that folder, before the manager is first asked for a text. The last test reads the
 * shipped table instead of the fixture.
 */
using Racer.Game.Core;
using Racer.Platform;
using Racer.Platform.Device;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Core;

public sealed class TextTableTests
{
    // One table for both readers: a comment, CRLF endings, "<comma>", a repeated key, a short line,
    // a line holding only a carriage return and a line ending in a comma.
    private const string Fixture =
        "KEY,English,French,Italian,German,Spanish\r\n" +
        "# HELLO,commented,out,,,\r\n" +
        " HELLO , Hello there ,Bonjour,Ciao,Hallo,Hola\r\n" +
        "LIST,one<comma> two,un<comma> deux,uno<comma> due,eins<comma> zwei,uno<comma> dos\r\n" +
        "HELLO,Second,Deuxième,Secondo,Zweite,Segundo\r\n" +
        "SHORT,only english\r\n" +
        "\r\n" +
        "WELCOME,Hi <User name>!,Salut <User name> !,Ciao <User name>!,Hallo <User name>!,¡Hola <User name>!\r\n" +
        "TRAIL,a,b,c,d,\r\n";

    /// <summary>
    /// The caller owns the returned folder and must dispose it, so each test holds it in a using
    /// declaration.
    /// </summary>
    private static TempFolder TableFolder()
    {
        var folder = new TempFolder();
        folder.Write("Localization/GameText.csv", Fixture);
        Fresh.Start();
        Resources.UseRoot(folder.Path);
        return folder;
    }

    [Fact]
    public void The_row_reader_keeps_cells_as_they_are_but_for_carriage_returns()
    {
        using var folder = TableFolder();
        // Nine lines give seven rows: the header and the line starting with # are dropped, and the
        // final line ending adds no row. Spaces and "<comma>" stay as written, the blank line
        // becomes one empty cell, and TRAIL keeps an empty sixth cell.
        var rows = csvLoader.ReadCSVFile("Localization/GameText");
        Assert.Equal(
        [
            [" HELLO ", " Hello there ", "Bonjour", "Ciao", "Hallo", "Hola"],
            ["LIST", "one<comma> two", "un<comma> deux", "uno<comma> due", "eins<comma> zwei", "uno<comma> dos"],
            ["HELLO", "Second", "Deuxième", "Secondo", "Zweite", "Segundo"],
            ["SHORT", "only english"],
            [""],
            ["WELCOME", "Hi <User name>!", "Salut <User name> !", "Ciao <User name>!", "Hallo <User name>!", "¡Hola <User name>!"],
            ["TRAIL", "a", "b", "c", "d", ""],
        ], rows);
        // A missing table gives an empty result, not null or an exception.
        Assert.Empty(csvLoader.ReadCSVFile("Localization/Missing"));
    }

    /// <summary>
    /// SHORT has two cells, so column 1 exists and column 5 does not; the null marks that case.
    /// TRAIL does have a cell 5, so its empty text is a value and not a short line.
    /// </summary>
    [Theory]
    [InlineData(1, "Hello there", "one, two", "only english", "a")]
    [InlineData(5, "Hola", "uno, dos", null, "")]
    public void The_dictionary_reader_trims_keeps_the_first_key_and_skips_short_lines(int column, string hello, string list,
        string? shortText, string trail)
    {
        Fresh.Start();
        var warnings = new List<string>();
        // A named function, so that the same handler can be taken off the static event in the
        // finally block.
        void OnLog(LogLevel level, string message)
        {
            if (level == LogLevel.Warning) warnings.Add(message);
        }
        Log.Written += OnLog;
        try
        {
            var map = csvLoader.PopulateDictionary(Fixture, column);
            // "Hello there" proves two rules at once: the spaces are trimmed, and the later HELLO
            // line with "Second" does not replace the first.
            Assert.Equal(hello, map["HELLO"]);
            Assert.Equal(list, map["LIST"]);
            Assert.Equal(trail, map["TRAIL"]);
            Assert.DoesNotContain(map.Keys, k => k.StartsWith('#'));
            if (shortText != null)
            {
                Assert.Equal(shortText, map["SHORT"]);
                // The fixture also holds a repeated key and a blank line, so an empty list shows
                // that neither of them raises a warning.
                Assert.Empty(warnings);
            }
            else
            {
                Assert.False(map.ContainsKey("SHORT"));
                Assert.Contains(warnings, w => w.Contains("line 6", StringComparison.Ordinal) && w.Contains("SHORT", StringComparison.Ordinal));
            }
        }
        finally
        {
            // Without this the handler would go on collecting warnings from tests that run later.
            Log.Written -= OnLog;
        }
    }

    /// <summary>
    /// An encoding suffix such as ".UTF-8" does not disturb the match, and pt_BR, which has no
    /// column, falls back to column 1.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", 2, "Bonjour")]
    [InlineData("it_IT", 3, "Ciao")]
    [InlineData("de_DE", 4, "Hallo")]
    [InlineData("es_ES", 5, "Hola")]
    [InlineData("en_GB", 1, "Hello there")]
    [InlineData("pt_BR", 1, "Hello there")]
    public void The_device_language_picks_the_column(string locale, int column, string hello)
    {
        using var folder = TableFolder();
        DeviceLanguage.SetOverride(DeviceLanguage.FromLocale(locale));
        Assert.Equal(column, LocalizationManager.Instance.getLanguage());
        Assert.Equal(hello, LocalizationManager.Instance.getText("HELLO"));
    }

    /// <summary>
    /// The first three cases break only the French cell, so the English one is shown. The fourth
    /// breaks the English cell as well, which leaves only the key.
    /// </summary>
    [Theory]
    [InlineData("{0s", 2, "Joined {0}")]
    [InlineData("{1", 2, "Joined {0}")]
    [InlineData("oops }", 2, "Joined {0}")]
    [InlineData("{0s", 1, "JOINED")]
    public void A_bad_placeholder_falls_back_to_english_or_the_key_with_a_warning_naming_file_line_and_key(string bad, int column, string shown)
    {
        using var folder = new TempFolder();
        var english = column == 1 ? bad : "Joined {0}";
        folder.Write("Localization/GameText.csv", "KEY,English,French,Italian,German,Spanish\n" +
            "HELLO,Hello,Bonjour,Ciao,Hallo,Hola\n" +
            $"JOINED,{english},{bad},Entrato {{0}},Beigetreten {{0}},Unido {{0}}\n");
        Fresh.Start();
        Resources.UseRoot(folder.Path);
        DeviceLanguage.SetOverride(column == 2 ? SystemLanguage.French : SystemLanguage.English);
        // Capturing starts before the manager is first used, so a warning is caught whether it
        // comes from loading or from the lookup.
        using var log = new LogCapture();

        var text = LocalizationManager.Instance.getText("JOINED");
        Assert.Equal(shown, text);
        // Whatever is returned must survive string.Format: "Joined {0}" becomes "Joined Ada", and
        // "JOINED" has no placeholder and stays the same.
        Assert.Equal(shown.Replace("{0}", "Ada"), string.Format(System.Globalization.CultureInfo.InvariantCulture, text, "Ada"));
        var warning = Assert.Single(log.Lines);
        Assert.Contains("Localization/GameText.csv, line 3, key 'JOINED'", warning);
    }

    [Fact]
    public void Unknown_keys_and_a_missing_table_have_their_own_answers()
    {
        using var folder = TableFolder();
        Assert.Equal("NOT FOUND", LocalizationManager.Instance.getText("NO_SUCH_KEY"));

        using var empty = new TempFolder();
        Fresh.Start();
        Resources.UseRoot(empty.Path);
        Assert.Equal("NOT INITIALISED", LocalizationManager.Instance.getText("HELLO"));
        // The table is looked for once per run.
        empty.Write("Localization/GameText.csv", Fixture);
        // The file now exists and the library has been told to forget, so an unchanged answer must
        // come from what the manager remembers.
        Resources.Library.ForgetAll();
        Assert.Equal("NOT INITIALISED", LocalizationManager.Instance.getText("HELLO"));
    }

    [Fact]
    public void The_user_name_replaces_its_mark_in_the_loaded_texts()
    {
        using var folder = TableFolder();
        DeviceLanguage.SetOverride(SystemLanguage.Spanish);
        var loc = LocalizationManager.Instance;
        // The texts are loaded first because the replacement works on loaded texts: "¡Hola <User
        // name>!" becomes "¡Hola Ana!".
        loc.initialize();
        loc.replaceUserName("Ana");
        Assert.Equal("¡Hola Ana!", loc.getText("WELCOME"));
    }

    [Fact]
    public void The_shipped_table_has_every_language_on_every_line_and_the_error_texts()
    {
        Fresh.Start();
        var rows = csvLoader.ReadCSVFile("Localization/GameText");
        Assert.NotEmpty(rows);
        foreach (var row in rows)
        {
            // Six cells are the key and the five languages of the header.
            Assert.True(row.Count == 6, $"{row[0]} has {row.Count} cells");
            Assert.All(row, cell => Assert.False(string.IsNullOrWhiteSpace(cell), $"{row[0]} has an empty cell"));
        }
        // The dictionary reader keeps the first of two equal keys, so a repeated key would lose
        // its second text.
        Assert.Equal(rows.Count, rows.Select(r => r[0]).Distinct().Count());

        // Goes through every language value, also those without a column of their own, which must
        // still find these keys.
        foreach (var language in Enum.GetValues<SystemLanguage>())
        {
            Fresh.Start();
            DeviceLanguage.SetOverride(language);
            var loc = LocalizationManager.Instance;
            foreach (var key in new[] { "MENU_NO_INTERNET", "MENU_PLAYER_QUIT_GAME", "MULTI_TIME_OUT", "REMOTE_CONFIG_NOT_DOWNLOADED", "MULTI_LEFT_THE_RACE" })
                Assert.NotEqual("NOT FOUND", loc.getText(key));
            // The error code is formatted into this text, so the placeholder must survive in each
            // language. The check also rules out "NOT INITIALISED", which the loop above would let
            // through.
            Assert.Contains("{0}", loc.getText("ERROR_CODE"), StringComparison.Ordinal);
        }
    }
}
