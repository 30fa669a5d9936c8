/*
 * Covers the device service: which addresses OpenUrl accepts, how an address is handed to the
 * platform's opener, and what Vibrate and Quit do. The OpenUrl tests run on a headless host, where
 * accepted addresses are recorded and logged. The opener test needs no host, since it inspects the
 * process start info without starting anything. Vibration is observed through the camera shake of
 * the rendered frame.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Convoy.Engine.Hosting;
using Convoy.Engine.Rendering;
using Convoy.Engine.Services;

namespace Convoy.Engine.Tests.Services;

public sealed class DeviceTests
{
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(document.cookie)")]
    [InlineData("ftp://example.com/convoy.apk")]
    [InlineData("market://details?id=com.army.convoy")]
    [InlineData("example.com")]
    [InlineData("../store.html")]
    [InlineData("http://")]
    [InlineData("")]
    [InlineData("   ")]
    public void OnlyAbsoluteHttpAndHttpsAddressesOpen(string url)
    {
        using var host = GameHost.WithScene(scene => scene.CreateObject("Menu"));
        Assert.False(host.Context.Device.OpenUrl(url));
        Assert.Empty(host.Context.Device.OpenedUrls);
        Assert.Contains($"Open URL refused (only http and https addresses open): {url}", host.Log.Lines);
    }

    [Theory]
    [InlineData("https://play.google.com/store/apps/details?id=com.army.convoy")]
    [InlineData("http://example.com/privacy")]
    [InlineData("HTTPS://Example.com/Policy")]
    public void AWebAddressIsRecordedAndLoggedHeadlessWithoutLaunching(string url)
    {
        using var host = GameHost.WithScene(scene => scene.CreateObject("Menu"));
        Assert.True(host.Context.Device.OpenUrl(url));
        Assert.Equal(new[] { url }, host.Context.Device.OpenedUrls);
        Assert.Contains($"Open URL: {url}", host.Log.Lines);
    }

    /// <summary>
    /// Pairs addresses full of spaces, quotes and shell characters with a platform and the program
    /// expected to open them. The platform is a parameter, so all three cases run on any machine.
    /// </summary>
    public static TheoryData<string, OSPlatform, string> Openers => new()
    {
        { "https://example.com/a b --new-window file:///etc/passwd", OSPlatform.Linux, "xdg-open" },
        { "https://example.com/?q=\"x\"&y=1;rm -rf ~ #`id`", OSPlatform.OSX, "open" },
        { "https://example.com/x\" & calc.exe & \"", OSPlatform.Windows, "explorer.exe" },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void TheAddressReachesTheOpenerAsOneEscapedArgumentWithoutAShell(string url, OSPlatform os, string opener)
    {
        var uri = UrlOpener.Validate(url)!;
        var start = UrlOpener.StartInfo(uri, os);

        Assert.Equal(opener, start.FileName);
        Assert.False(start.UseShellExecute);
        // ProcessStartInfo accepts either Arguments or ArgumentList, not both. The list passes the
        // address as a single argument, so a space in it cannot start a second option such as
        // --new-window.
        Assert.Empty(start.Arguments);
        var argument = Assert.Single(start.ArgumentList);
        Assert.StartsWith("https://example.com/", argument);
        Assert.DoesNotContain(' ', argument);
        Assert.DoesNotContain('"', argument);
        // Parsing the argument again must give the same address, so escaping has not changed where
        // it leads.
        Assert.Equal(uri, new Uri(argument));
    }

    [Fact]
    public void VibrateShakesTheCameraBrieflyAndQuitEndsTheProgram()
    {
        using var host = GameHost.WithScene(scene => scene.CreateObject("Camera").AddComponent<Camera>());
        // Two frames without vibration set the baseline, so the shake seen later can only come
        // from Vibrate.
        host.RunFrames(2);
        Assert.Equal(Vector3.Zero, host.Context.Rendering.LastFrame.CameraShake);

        host.Context.Device.Vibrate();
        host.RunFrames(1);
        Assert.NotEqual(Vector3.Zero, host.Context.Rendering.LastFrame.CameraShake);
        Assert.Equal(1, host.Context.Device.VibrationCount);
        // One second must outlast the shake, so a longer effect would fail the check for zero
        // below.
        host.RunSeconds(1f);
        Assert.Equal(Vector3.Zero, host.Context.Rendering.LastFrame.CameraShake);

        host.Context.Device.Quit();
        // Quit raises a flag that the application can act on, which lets the test process carry on
        // and read it.
        Assert.True(host.Context.Application.QuitRequested);
    }
}
