/*
 * Checks the JSON table of game modes and the GameModeManager that answers from it. Row and Table
 * build JSON text, and LoadFrom writes that text into a temporary folder, renews the engine and
 * points Resources at the folder before loading. The tests that use LoadFrom thus control each
 * value, while the first one loads the table without setting a root. The last test hands a loaded
 * table to a manager and follows it through a scene change.
 */
using Racer.Game.Core;
using Racer.Platform.Objects;
using Racer.Platform.Storage;
using Racer.Platform.Timing;

namespace Racer.Game.Tests.Core;

public sealed class GameModeTableTests
{
    /// <summary>
    /// The defaults make a row that loads, so a test overrides just the value it wants to break.
    /// The refill rate is a string because it goes into the JSON as written, untouched by number
    /// formatting.
    /// </summary>
    private static string Row(int mode, string refill = "1.0", int total = 2, int humans = 1, int initial = 3, int min = 1, int max = 3, int load = 2) =>
        $"{{\"name\":\"m{mode}\",\"mode\":{mode},\"powerBarRefillRate\":{refill},\"totalNumberOfPlayersRequired\":{total}," +
        $"\"numberOfHumanPlayersRequired\":{humans},\"initialDelayBeforeFillingSlots\":{initial},\"periodicSlotCheckMinimumDelay\":{min}," +
        $"\"periodicSlotCheckMaximumDelay\":{max},\"delayBeforeLoadingMapOnceSlotsFilled\":{load}}}";

    private static readonly int[] Modes = [1, 2, 3, 6, 8, 9, 10, 14, 15];

    private static string Table(params string[] rows) => $"{{\"$type\":\"GameModesData\",\"gameModeDataList\":[{string.Join(',', rows)}]}}";

    private static GameModesData LoadFrom(TempFolder folder, string json)
    {
        folder.Write("GameModes/GameModesData.json", json);
        Engine.StartFresh();
        Resources.UseRoot(folder.Path);
        return GameModesData.Load();
    }

    [Fact]
    public void The_shipped_table_has_a_row_in_range_for_every_mode_the_game_sets()
    {
        Engine.StartFresh();
        var table = GameModesData.Load();
        foreach (var mode in GameModesData.RequiredModes)
        {
            var row = Assert.Single(table.gameModeDataList, r => r.mode == mode);
            // A row needs at least one human and never more humans than players in total.
            Assert.InRange(row.numberOfHumanPlayersRequired, (byte)1, row.totalNumberOfPlayersRequired);
        }
        Assert.Equal(4, table.gameModeDataList.Single(r => r.mode == PlayMode.FourPlayersFreeForAll).totalNumberOfPlayersRequired);
    }

    [Theory]
    [InlineData(9, "", "no row for play mode PlayCoopWithOneBot (9)")]
    [InlineData(15, "", "no row for play mode PlayTutorialSecondRace (15)")]
    [InlineData(1, "refill", "gameModeDataList[0].powerBarRefillRate")]
    [InlineData(1, "total", "gameModeDataList[0].totalNumberOfPlayersRequired")]
    [InlineData(1, "initial", "gameModeDataList[0].initialDelayBeforeFillingSlots")]
    [InlineData(1, "order", "gameModeDataList[0].periodicSlotCheckMaximumDelay")]
    public void A_broken_table_names_the_file_the_field_and_the_mode(int mode, string fault, string expected)
    {
        using var folder = new TempFolder();
        // With an empty fault the row of the given mode is left out; otherwise all rows stay and
        // only that one is spoiled. Mode 1 comes first in Modes, hence the index 0 in the expected
        // texts. The "order" fault takes the default arm, with a minimum of 5 above a maximum of
        // 4.
        var rows = Modes.Where(m => fault.Length > 0 || m != mode).Select(m => m != mode ? Row(m) : fault switch
        {
            "refill" => Row(m, refill: "2.5"),
            "total" => Row(m, total: 9),
            "initial" => Row(m, initial: 1),
            _ => Row(m, min: 5, max: 4),
        });
        var error = Assert.Throws<DataAssetException>(() => LoadFrom(folder, Table([.. rows])));
        Assert.Contains("GameModes/GameModesData", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_first_row_of_a_mode_serves_the_current_mode_and_a_later_manager_destroys_itself()
    {
        using var folder = new TempFolder();
        // Mode 6 appears twice, first with a total of 2 and later with 7, so an answer of 2 proves
        // that the first row wins.
        var table = LoadFrom(folder, Table([Row(6, humans: 1, total: 2), .. Modes.Select(m => Row(m, total: 7))]));
        var engine = Engine.Current;
        engine.Scenes.Register(0, "A", _ => { });
        engine.Scenes.Register(1, "B", _ => { });
        engine.Scenes.Boot(0);

        GameObject first;
        // The table is assigned inside the construct scope, so the manager already holds it when
        // the scope closes.
        using (GameObject.Construct())
        {
            first = new GameObject("Modes");
            first.AddComponent<GameModeManager>().gameModesData = table;
        }
        var manager = GameModeManager.Instance!;
        // No play mode is set yet, so no row applies and the total is 0.
        Assert.Equal(0, manager.getTotalNumberOfPlayersRequired());
        GameManager.Instance.setPlayMode(PlayMode.PlayAgainstOneBot);
        Assert.Equal(2, manager.getTotalNumberOfPlayersRequired());
        Assert.Same(table.gameModeDataList, manager.gameModeDataList);

        engine.Scenes.Load(1);
        engine.Step(0.1);
        var second = new GameObject("Modes again");
        second.AddComponent<GameModeManager>();
        // The first manager outlived the change of scene, so the second destroys its object while
        // it is being added, with no further step.
        Assert.True(second.IsDestroyed);
        Assert.False(first.IsDestroyed);
        Assert.Same(manager, GameModeManager.Instance);
    }
}
