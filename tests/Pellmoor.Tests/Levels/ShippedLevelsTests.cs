using Pellmoor.Engine;
using Pellmoor.Levels;
using Xunit.Abstractions;

namespace Pellmoor.Tests.Levels;

/// <summary>The shipped level files: they load, validate, and every hand-made level has a plan that wins in the game.</summary>
public class ShippedLevelsTests(ITestOutputHelper output)
{
    [Fact]
    public void The_level_checker_passes_on_the_shipped_levels()
    {
        using var log = Log.Capture();
        var text = new StringWriter();
        // Two builds per generated level number here; the executable's --check-levels (run by the window tests)
        // proves the full thousand.
        int code = LevelChecker.RunAll(text, null, replay: true, generatedBuildsPerLevel: 2);
        output.WriteLine(text.ToString());
        Assert.True(code == 0, text.ToString());
        // Its report is all it says: the runs it plays log no warning or error on the way.
        Assert.Empty(log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message));
        Assert.Contains(text.ToString().Split('\n'), l => l.StartsWith("ok   Generated levels: ", StringComparison.Ordinal));
    }
}
