/*
 * Proves the static reset complete by comparing text descriptions of static fields with those of
 * newly loaded copies of the same assemblies. The main test works in a fixed order: describe fresh
 * copies, reset, choose the fields that hold state, play the game, knock each chosen field off its
 * value, reset again, compare. StaticFields finds, describes and knocks the fields, and
 * PlayTheGame leaves the state of real runs behind. The other two tests keep the exception list in
 * step with the code and check that a new HeadlessHost inherits nothing from the one before it.
 */
using System.Reflection;
using Pellmoor.Content;
using Pellmoor.Content.Levels;
using Pellmoor.Content.Scenes;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Engine.RaylibBackend;
using Pellmoor.Levels;
using Pellmoor.Tests.Support;

namespace Pellmoor.Tests.Rules;

/// <summary>
/// The one reset covers every piece of class-wide state: each mutable static field of the game and the engine,
/// knocked off its value after a real game has run, is back at the value of a freshly started process once
/// <see cref="EngineReset.All"/> has run, unless it is one of the few deliberate exceptions below.
/// </summary>
public sealed class StaticResetTests
{
    /// <summary>The assemblies whose statics the reset must cover; an assembly the game adds goes here too.</summary>
    private static readonly Assembly[] Covered =
    [
        typeof(World).Assembly,          // Pellmoor.Engine
        GameAssembly.Instance,           // Pellmoor
        typeof(WindowHost).Assembly,     // Pellmoor.Engine.Raylib
        typeof(LevelChecker).Assembly,   // Pellmoor.Levels
    ];

    /// <summary>State the reset leaves alone on purpose, each with its reason.</summary>
    private static readonly Dictionary<string, string> Exceptions = new(StringComparer.Ordinal)
    {
        ["Pellmoor.Engine.Application.persistentDataPath"] = "where saves go: the executable chooses it once per process, before any run",
        ["Pellmoor.Engine.Application.contentPath"] = "where content is read from: chosen once per process, before any run",
        ["Pellmoor.Engine.Application.savingEnabled"] = "whether the data folder takes saves: decided with the folder, before any run",
        ["Pellmoor.Engine.Log.Sinks"] = "where log lines go: the executable's console and file, and test captures that remove themselves",
        ["Pellmoor.Engine.EngineReset.Parts"] = "the reset's own parts, added once per assembly as it loads",
        ["Pellmoor.Engine.BehaviourTraits.Cache"] = "which callbacks a type defines: a pure function of the type",
        ["Pellmoor.Engine.MessageDispatch.Cache"] = "the handlers of a message name on a type: a pure function of the type",
        ["Pellmoor.Engine.PhysicsScene.Scenes"] = "per-world data keyed weakly by the world: a new world has none",
        ["Pellmoor.Engine.RenderScene.Scenes"] = "per-world data keyed weakly by the world: a new world has none",
        ["Pellmoor.Engine.Mesh._nextId"] = "mesh ids only go up: draw grouping keys on them, so they must never repeat",
        ["Pellmoor.Engine.RenderSettings.version"] = "a change counter: renderers compare against the last value they saw",
        ["Pellmoor.Engine.SortingLayer.version"] = "a change counter: renderers compare against the last value they saw",
        ["Pellmoor.Engine.RichText._stack"] = "per-thread scratch, emptied at every use",
        ["Pellmoor.Engine.TextLayout._lineWidths"] = "per-thread scratch, emptied at every use",
        ["Pellmoor.Util.clAuxFunctions.sHttp"] = "one HTTP client for the process (it pools connections); it keeps no game state",
        ["Pellmoor.Services.clNewsDownload.sHttp"] = "the news feed's HTTP client for the process (it pools connections); it keeps no game state",
        ["Pellmoor.Engine.RaylibBackend.AudioDevice._open"] = "mirrors the native audio device, opened and closed by the window host",
        ["Pellmoor.Engine.RaylibBackend.RaylibLog._attached"] = "mirrors raylib's log callback, attached once per process",
    };

    [Fact]
    public void Every_mutable_static_comes_back_to_its_fresh_value_after_the_reset()
    {
        // The copies live in a load context of their own, so nothing run earlier in this process
        // shows in them. Their objects have different types from ours and could not be compared
        // directly, which is why both sides are compared as text.
        var fresh = StaticFields.FreshDescriptions(Covered);
        EngineReset.All(); // readonly fields are told apart on their fresh values

        // Faults are gathered instead of asserted one by one, so a single run names every field
        // that needs attention.
        var faults = new List<string>();
        var checkedFields = new List<(FieldInfo field, string name)>();
        foreach (var f in Covered.SelectMany(StaticFields.All))
        {
            string name = StaticFields.NameOf(f);
            if (Exceptions.ContainsKey(name)) continue;
            // Reflection cannot read a static of an open generic type, and FreshDescriptions skips
            // such types, so there would be no entry to look up under this name later.
            if (f.DeclaringType!.ContainsGenericParameters)
            {
                faults.Add($"{name}: a static of a generic type cannot be checked; move it or make it readonly and immutable");
                continue;
            }
            // An assignable field passes whatever it holds. A readonly one passes only if its
            // value can change inside: a readonly list is kept, while a readonly string, null or
            // empty array is dropped.
            if (!StaticFields.HoldsState(f, f.GetValue(null))) continue;
            checkedFields.Add((f, name));
        }

        // Playing comes before knocking, so the fields start from what a game leaves in them, not
        // only from the clean state after the first reset.
        PlayTheGame();
        // Knock fails when the description still equals the fresh one; such a field would pass the
        // last comparison even if the reset ignored it. For an int with fresh value 0 that the
        // game left at -1, the first try gives 0, which proves nothing, so the next candidate, -1,
        // is put back and counts as the change.
        foreach (var (f, name) in checkedFields)
            if (!StaticFields.Knock(f, fresh[name])) faults.Add($"{name}: could not be changed, so the check would prove nothing");

        // Knocked fields may hold null or inert proxies, and the reset must cope with them. If it
        // throws, that is one more fault and the comparison still runs, showing which fields were
        // not restored.
        try { EngineReset.All(); }
        catch (Exception e) { faults.Add("the reset threw on knocked values: " + e); }
        foreach (var (f, name) in checkedFields)
        {
            string after = StaticFields.Describe(f.GetValue(null));
            if (after != fresh[name]) faults.Add($"{name}: not restored by the reset\n    fresh: {Cut(fresh[name])}\n    after: {Cut(after)}");
        }

        // With no fields found, the loops above would add no faults and the test would pass
        // without checking anything, so a minimum count is required.
        Assert.True(checkedFields.Count > 100, $"only {checkedFields.Count} fields found: the search is broken");
        Assert.True(faults.Count == 0, $"{faults.Count} class-wide values escape the reset (give each a line in its reset, or make it readonly):\n" + string.Join("\n", faults));
    }

    /// <summary>
    /// Exceptions are matched by plain text, so renaming or removing a field would leave a dead
    /// entry that the compiler cannot notice. The keys must have the form NameOf gives: nested
    /// types joined by a dot, and an auto-property under its property name.
    /// </summary>
    [Fact]
    public void Every_exception_names_a_static_field_that_exists()
    {
        var names = Covered.SelectMany(StaticFields.All).Select(StaticFields.NameOf).ToHashSet(StringComparer.Ordinal);
        var stale = Exceptions.Keys.Where(k => !names.Contains(k)).ToList();
        Assert.Empty(stale);
    }

    [Fact]
    public void A_new_host_starts_from_the_fresh_state_of_game_and_engine()
    {
        // The first host is disposed before the second is made. The test does not tell whether
        // disposal or creation clears the statics; it only requires them to be fresh once the new
        // host exists.
        using (new HeadlessHost())
        {
            clSettings.Current = clSettings.Defaults with { pAdAppKey = "left over" };
            EngineTemplates.CycleHardcodedLevels = true;
            LayerMask.Define(20, "Left over");
            Resources.Register("Left/Over", _ => { });
            AtomicFile.OpenTemporary = _ => Stream.Null;
        }
        using var host = new HeadlessHost();
        // Identity is checked, not equality: the record made by the with expression above is a
        // separate object, so the settings must point at Defaults itself again.
        Assert.Same(clSettings.Defaults, clSettings.Current);
        Assert.False(EngineTemplates.CycleHardcodedLevels);
        Assert.Equal(-1, LayerMask.NameToLayer("Left over"));
        Assert.False(Resources.Exists("Left/Over"));
        Assert.Equal(AtomicFile.DefaultOpen, AtomicFile.OpenTemporary);
        Assert.Same(host.World, World.Current);
    }

    /// <summary>The game as the executable starts it, for a few hundred frames, then each named scene.</summary>
    private static void PlayTheGame()
    {
        // The data folder and the log capture are declared first and so disposed last, after every
        // host below has gone.
        using var dir = new TempDataDir();
        using var log = Log.Capture();
        using (var host = new HeadlessHost(seed: 5))
        {
            GameTemplates.RegisterAll();
            LevelLoader.LoadAll();
            clLoader.CreateStartupScene(-1);
            // The bot and its pilot take the game through its screens: menus, tutorial, play, results.
            Pellmoor.Levels.FlowPilot.Attach(Pellmoor.Levels.AutoPlayer.Attach(host.World)).thinkSeconds = 0.1f;
            host.Run(1500);
        }
        // Each scene gets a host of its own, this time with a recording renderer. TryBuild's
        // result is not checked, because these runs exist to touch static state, not to test the
        // scenes.
        foreach (var scene in SceneCatalog.Names)
        {
            using var host = new HeadlessHost(renderer: new RecordingRenderer { eager = true });
            SceneCatalog.TryBuild(scene);
            host.Run(30);
        }
    }

    /// <summary>
    /// Shortens only the failure message; the comparison uses the full text. Two values that differ
    /// only after the first 400 characters therefore look the same in the message.
    /// </summary>
    private static string Cut(string s) => s.Length <= 400 ? s : s[..400] + "…";
}
