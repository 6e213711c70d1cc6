using Racer.Platform.Device;
using Racer.Platform.Timing;

namespace Racer.Platform.Tests.Device;

[Collection(EngineCollection.Name)] // sets the offline environment variable of the process
public sealed class DeviceServiceTests : IDisposable
{
    public DeviceServiceTests() => new Engine();

    public void Dispose() => Environment.SetEnvironmentVariable(Reachability.OfflineVariable, null);

    [Theory]
    [InlineData("fr_FR.UTF-8", SystemLanguage.French)]
    [InlineData("it_IT", SystemLanguage.Italian)]
    [InlineData("de_CH.UTF-8@euro", SystemLanguage.German)]
    [InlineData("es", SystemLanguage.Spanish)]
    [InlineData("en_GB.UTF-8", SystemLanguage.English)]
    [InlineData("pt_BR.UTF-8", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.English)]
    public void The_system_language_comes_from_the_locale(string? locale, SystemLanguage expected) =>
        Assert.Equal(expected, DeviceLanguage.FromLocale(locale));

    [Fact]
    public void The_language_can_be_set_for_a_run()
    {
        DeviceLanguage.SetOverride(SystemLanguage.Spanish);
        Assert.Equal(SystemLanguage.Spanish, DeviceLanguage.Current);
        new Engine();
        Assert.Equal(DeviceLanguage.FromLocale(Environment.GetEnvironmentVariable("LC_ALL") is { Length: > 0 } all ? all
            : Environment.GetEnvironmentVariable("LC_MESSAGES") is { Length: > 0 } messages ? messages
            : Environment.GetEnvironmentVariable("LANG")), DeviceLanguage.Current);
    }

    [Fact]
    public void Reachability_is_on_by_default_and_off_by_the_environment_or_a_setter()
    {
        Environment.SetEnvironmentVariable(Reachability.OfflineVariable, null);
        Assert.True(Reachability.IsReachable);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Reachability.Current);

        Environment.SetEnvironmentVariable(Reachability.OfflineVariable, "1");
        Assert.Equal(NetworkReachability.NotReachable, Reachability.Current);
        Reachability.SetReachable(true);
        Assert.True(Reachability.IsReachable);

        Environment.SetEnvironmentVariable(Reachability.OfflineVariable, null);
        Reachability.SetReachable(false);
        Assert.False(Reachability.IsReachable);
    }

    [Theory]
    [InlineData("https://example.com/support?lang=fr", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://Example.com/Path", true)]
    [InlineData("market://details?id=game", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://", false)]
    [InlineData("example.com", false)]
    [InlineData(" https://example.com", false)]
    [InlineData("https://example.com/\n--help", false)]
    [InlineData("https://user:secret@example.com", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_links_are_opened(string? url, bool opened)
    {
        var launched = new List<Uri>();
        WebLinks.Launcher = uri =>
        {
            launched.Add(uri);
            return true;
        };
        Assert.Equal(opened, WebLinks.Open(url));
        Assert.Equal(opened ? 1 : 0, launched.Count);
    }

    [Fact]
    public void The_activity_indicator_tells_its_hook_each_change_and_vibration_is_counted()
    {
        var seen = new List<(bool, ActivityIndicatorStyle)>();
        ActivityIndicator.Changed += (on, style) => seen.Add((on, style));
        ActivityIndicator.SetStyle(ActivityIndicatorStyle.Small);
        ActivityIndicator.Start();
        ActivityIndicator.Start();
        ActivityIndicator.Stop();
        Assert.Equal([(false, ActivityIndicatorStyle.Small), (true, ActivityIndicatorStyle.Small), (false, ActivityIndicatorStyle.Small)], seen);

        Vibration.Vibrate();
        Vibration.Vibrate();
        Assert.Equal(2, Vibration.Count);
    }
}
