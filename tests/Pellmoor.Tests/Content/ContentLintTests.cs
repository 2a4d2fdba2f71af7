using Pellmoor.Engine;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Content;

/// <summary>
/// The content lint: every registered template is built headless in the context the game builds it in, runs
/// for a while and goes away with its world, and none of that may log an error or a warning. A new template
/// is picked up as soon as the game registers it.
/// </summary>
public sealed class ContentLintTests
{
    public static TheoryData<string> TemplatePaths() => ContentCatalog.Paths();

    [SkippableTheory]
    [MemberData(nameof(TemplatePaths))]
    public void Template_builds_and_runs_without_an_error_or_a_warning(string path)
    {
        using var dir = new TempDataDir();
        List<string> faults;
        using (var log = Log.Capture())
        {
            using (var host = new HeadlessHost())
            {
                // The run as the executable starts it: the shipped settings in after the host's reset.
                Pellmoor.Core.clSettings.Current = ContentCatalog.ShippedSettings.Value;
                ContentCatalog.RegisterEverything();
                log.Clear(); // what the level files say on loading belongs to their own tests
                var template = Resources.Load(path);
                Assert.NotNull(template);
                LintContexts.Run(host, path, template);
            }
            faults = log.Entries.Where(IsFault).Select(e => e.Context is null ? e.Message : $"{e.Message} (on {e.Context})").ToList();
        }
        EngineReset.All();
        Assert.True(faults.Count == 0, $"{path} logged {faults.Count} line(s):\n  " + string.Join("\n  ", faults));
    }

    /// <summary>An error or a warning, whatever level it was logged at.</summary>
    private static bool IsFault(LogEntry e) =>
        e.Level >= LogLevel.Warning
        || e.Message.StartsWith("ERROR", StringComparison.OrdinalIgnoreCase)
        || e.Message.StartsWith("WARNING", StringComparison.OrdinalIgnoreCase);
}
