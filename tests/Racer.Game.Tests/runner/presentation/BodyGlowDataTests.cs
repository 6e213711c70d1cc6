/*
 * Checks how body glow settings load from JSON through OnBodyMaterialData.Load, for two shipped
 * glows and for files holding one wrong value. The refusal test writes its bad file into a
 * temporary folder laid out like the data folder, points Resources at it and reads the file and
 * field off the exception. Fresh.Start comes before loading, and the switch of root comes after
 * it.
 */
using Racer.Game.Runner.Effects;
using Racer.Game.Tests.Core;
using Racer.Platform.Storage;

namespace Racer.Game.Tests.Runner.Presentation;

/// <summary>The shipped body glows load, and a glow file with a wrong value is refused naming the file and the field.</summary>
public sealed class BodyGlowDataTests
{
    [Theory]
    [InlineData("HealBody")]
    [InlineData("EnergizerBody")]
    public void The_shipped_glows_load_with_a_visible_blend(string name)
    {
        Fresh.Start();
        var data = OnBodyMaterialData.Load(name);
        Assert.True(data.blendMinMax.Y > data.blendMinMax.X);
        Assert.True(data.FresnelColor.A > 0f);
    }

    [Theory]
    [InlineData("""{"lineColor": "green"}""", "lineColor")]
    [InlineData("""{"fresnelColor": "#12"}""", "fresnelColor")]
    [InlineData("""{"showingUpDuration": -1}""", "showingUpDuration")]
    [InlineData("""{"hidingDuration": -0.5}""", "hidingDuration")]
    [InlineData("""{"delayBeforeShowingUp": -2}""", "delayBeforeShowingUp")]
    public void A_glow_with_a_wrong_value_names_its_file_and_field(string json, string field)
    {
        // A GUID in the name gives each case a folder of its own, so a case never reads another's
        // Bad.json.
        var folder = Path.Combine(Path.GetTempPath(), "glow-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "Runner", "Effects"));
        try
        {
            File.WriteAllText(Path.Combine(folder, "Runner", "Effects", "Bad.json"), json);
            Fresh.Start();
            Resources.UseRoot(folder);
            var e = Assert.Throws<DataAssetException>(() => OnBodyMaterialData.Load("Bad"));
            // The name reported is the path under the data root, not the temporary folder the file
            // really lies in.
            Assert.Equal("data/Runner/Effects/Bad.json", e.File);
            Assert.Equal(field, e.FieldPath);
            // An absent file raises the same exception type, so a caller does not get null or
            // default settings.
            Assert.Throws<DataAssetException>(() => OnBodyMaterialData.Load("Missing"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
