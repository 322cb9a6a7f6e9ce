using Offroad.Game.Tests.Support;

namespace Offroad.Game.Tests.Automation;

/// <summary>Every script in Scripts/ runs as a player would run it, and must end with exit code 0.</summary>
public class ScenarioScriptTests
{
    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Scripts"), "*.txt").Order())
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Script_runs_to_the_end(string script)
    {
        using var game = new GameFixture();
        var runner = game.RunScript(File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Scripts", script)));
        Assert.True(runner.ExitCode == 0, runner.Failure);
    }
}
