using System.Diagnostics;
using Offroad.Game.Tests.Support;
using Raylib_cs;

namespace Offroad.Game.Tests.Desktop;

/// <summary>Runs only where there is a display (CI runs the tests under xvfb-run); elsewhere it reports itself skipped.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        // Either variable is enough to run the test; it is skipped only when both are unset or
        // empty. The reason has to be set in the constructor because xUnit reads Skip before it
        // runs the test.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "no display: run the tests under xvfb-run -a to include the window";
    }
}

[Collection(WindowTests.Name)]
public class DesktopSmokeTests
{
    [DisplayFact]
    public void The_window_runs_the_splash_into_the_main_menu_and_draws_it()
    {
        var dir = Path.Combine(Path.GetTempPath(), "offroad-smoke", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var shot = Path.Combine(dir, "menu.png");
        var script = Path.Combine(dir, "smoke.txt");
        File.WriteAllLines(script, new[]
        {
            "pref set firstInstall 1", // a returning player: the intro plays instead of the profile
            "expect scene 0",
            "wait 4",
            "expect scene 1",
            "call MainMenuCutScene.Skip",
            "wait 0.5",
            "expect active MainMenuPanel true",
            $"screenshot \"{shot}\"",
        });
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Offroad.dll"));
        // no interstitial: the intro's end would otherwise put one over the menu
        foreach (var a in new[] { "--data-dir", dir, "--script", script, "--ads-fail", "interstitial" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not finish its script in two minutes");
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}: {stderr.Result}");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal((1280, 720), (image.Width, image.Height));
            // Not blank: many distinct colours across the frame.
            var colours = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 16)
                for (int x = 0; x < image.Width; x += 16)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(colours.Count > 50, $"only {colours.Count} colours: the frame looks blank");
            // The menu: the orange PLAY button sits left of centre.
            int orange = 0;
            for (int y = 290; y < 335; y += 3)
                for (int x = 180; x < 480; x += 3)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 200 && c.G is > 110 and < 170 && c.B < 80) orange++;
                }
            Assert.True(orange > 500, $"the PLAY button was not found ({orange} orange samples)");
            // The 3D stage behind it: the sunlit dirt before the garage, its colour from the ground's vertices, normals
            // and texture together (a wrong vertex layout draws it black, grey or striped).
            int dirt = 0, samples = 0;
            for (int y = 600; y < 645; y += 5)
                for (int x = 560; x < 1000; x += 10)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    samples++;
                    if (c.R is > 130 and < 190 && c.G is > 95 and < 145 && c.B is > 45 and < 100 && c.R > c.G && c.G > c.B) dirt++;
                }
            Assert.True(dirt > samples * 9 / 10, $"the lit ground before the garage was not drawn ({dirt} of {samples} samples dirt-coloured)");
        }
        finally
        {
            Raylib.UnloadImage(image);
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
