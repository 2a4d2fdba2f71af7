/*
 * Loads scratch folders through LevelLoader.LoadAll and pins down the result: the errors in the
 * report, the matching lines in the log, the pieces that remain and the templates that Resources
 * can find. Faulty files are mostly made by replacing text in LevelFixtures.Good, so their content
 * depends on the exact wording of that constant. Good claims index 0 of the hand-made levels, and
 * a second file in the same folder is moved to index 1 unless the clash itself is tested.
 */
using Pellmoor.Content.Levels;
using Pellmoor.Engine;

namespace Pellmoor.Tests.Levels;

/// <summary>Level files are outside input: each fault gives one line naming file, node and field, and only that file is left out.</summary>
public class LevelLoaderTests
{
    /// <summary>The good fixture with one piece of text replaced.</summary>
    private static string Broken(string from, string to)
    {
        // Replace returns the text unchanged when it finds nothing, and the row would then test a
        // valid file. This check stops that as soon as the wording of Good changes. It runs while
        // the theory data is built, before the test body.
        Assert.Contains(from, LevelFixtures.Good);
        return LevelFixtures.Good.Replace(from, to);
    }

    /// <summary>
    /// Each row holds a label, the whole file and a part of the expected message. A and B both have
    /// a red idle ball, so the rows that change A's search as far as its way down to S, which picks
    /// out A alone. A fault may leave others behind it and must still give one line: renaming B to
    /// A also leaves the way up to B without a target. Duplicate keys are reported by position, so
    /// B, the fourth node, appears as nodes[3]. The largest float is about 3.4e38, so 1e39 and
    /// -3.5e38 exceed it, while a grid of 1e38 and a cell of 20000 fit and are refused by narrower
    /// limits.
    /// </summary>
    public static TheoryData<string, string, string> Faults => new()
    {
        { "not JSON", "{ \"kind\": \"hardcoded\", \"nodes\": [", "field \"(file)\": not valid JSON" },
        { "not an object", "[1, 2]", "field \"(file)\": the top level must be an object" },
        { "missing kind", Broken("\"kind\": \"hardcoded\", ", ""), "field \"kind\": missing" },
        { "unknown kind", Broken("\"kind\": \"hardcoded\"", "\"kind\": \"boss\""), "field \"kind\": unknown kind \"boss\"" },
        { "negative index", Broken("\"index\": 0", "\"index\": -3"), "field \"index\": must not be negative (is -3)" },
        { "missing nodes", Broken("\"nodes\": [", "\"nodez\": ["), "field \"nodes\": missing" },
        { "missing position", Broken("{\"name\": \"B\", \"at\": [0, 2], ", "{\"name\": \"B\", "), "node \"B\", field \"at\": missing" },
        { "bad position", Broken("\"at\": [0, 2]", "\"at\": [0]"), "node \"B\", field \"at\": must be a cell [x, z]" },
        { "duplicate name", Broken("{\"name\": \"B\"", "{\"name\": \"A\""), "node \"A\", field \"name\": a second node has this name" },
        { "unknown node in a way", Broken("\"up\": \"B\"", "\"up\": \"Q\""), "node \"A\", field \"ways.up\": unknown node \"Q\"" },
        { "way to another piece", Broken("\"up\": \"B\"", "\"up\": \"Other:B\""), "node \"A\", field \"ways.up\": links to \"Other:B\", a node of another piece" },
        { "unknown direction", Broken("\"up\": \"B\"", "\"north\": \"B\""), "node \"A\", field \"ways.north\": unknown direction" },
        { "way to itself", Broken("\"up\": \"B\"", "\"up\": \"A\""), "node \"A\", field \"ways.up\": a way cannot lead back to its own node" },
        { "empty colour list", Broken("\"idle\": \"red\", \"ways\": {\"down\": \"S\", \"up\"", "\"spawn\": {\"colours\": []}, \"ways\": {\"down\": \"S\", \"up\""), "node \"A\", field \"spawn.colours\": the colour list is empty" },
        { "unknown colour", Broken("\"idle\": \"red\", \"ways\": {\"down\": \"A\"}", "\"idle\": \"purple\", \"ways\": {\"down\": \"A\"}"), "node \"B\", field \"idle\": unknown colour \"purple\"" },
        { "negative interval", Broken("\"idle\": \"red\", \"ways\": {\"down\": \"S\", \"up\"", "\"spawn\": {\"colours\": [\"red\"], \"interval\": -2}, \"ways\": {\"down\": \"S\", \"up\""), "node \"A\", field \"spawn.interval\": must not be negative (is -2)" },
        { "negative spawn count", Broken("\"idle\": \"red\", \"ways\": {\"down\": \"S\", \"up\"", "\"spawn\": {\"colours\": [\"red\"], \"max\": -5}, \"ways\": {\"down\": \"S\", \"up\""), "node \"A\", field \"spawn.max\": must be -1 or more (is -5)" },
        { "first colour out of range", Broken("\"idle\": \"red\", \"ways\": {\"down\": \"S\", \"up\"", "\"spawn\": {\"colours\": [\"red\"], \"first\": 1}, \"ways\": {\"down\": \"S\", \"up\""), "node \"A\", field \"spawn.first\": index 1 is beyond the 1 colours" },
        { "idle and spawn", Broken("\"idle\": \"red\", \"ways\": {\"down\": \"S\", \"up\"", "\"idle\": \"red\", \"spawn\": {\"colours\": [\"red\"]}, \"ways\": {\"down\": \"S\", \"up\""), "node \"A\", field \"idle\": give either" },
        { "missing snake", Broken("\"snake\": {", "\"snaky\": {"), "field \"snake\": missing" },
        { "empty snake", Broken("\"colours\": [\"red\"]", "\"colours\": []"), "field \"snake.colours\": the colour list is empty" },
        { "unknown start node", Broken("\"start\": \"S\"", "\"start\": \"X\""), "field \"snake.start\": unknown node \"X\"" },
        { "snake on a link", Broken("\"kind\": \"hardcoded\"", "\"kind\": \"link\""), "field \"snake\": only a hand-made level or a start piece carries the snake" },
        // A double that is no float: 1e39 would become Infinity (an empty screen, and "all good" before).
        { "number beyond a float", Broken("\"title\": \"Line\",", "\"title\": \"Line\", \"camera\": {\"offset\": [0, 1e39, 43]},"), "field \"camera.offset\": 1e39 is out of range" },
        { "height beyond a float", Broken("{\"name\": \"B\", \"at\": [0, 2], ", "{\"name\": \"B\", \"at\": [0, 2], \"y\": -3.5e38, "), "node \"B\", field \"y\": -3.5e38 is out of range" },
        { "cell out of range once scaled", Broken("\"at\": [0, 2]", "\"at\": [0, 20000]"), "node \"B\", field \"at\": [0, 20000] is out of range" },
        { "grid out of range", Broken("\"title\": \"Line\",", "\"title\": \"Line\", \"grid\": 1e38,"), "field \"grid\": 1e38 is out of range" },
        { "duplicate key", Broken("\"kind\": \"hardcoded\", ", "\"kind\": \"hardcoded\", \"kind\": \"link\", "), "field \"kind\": appears more than once" },
        { "duplicate key in a node", Broken("{\"name\": \"B\", \"at\": [0, 2], ", "{\"name\": \"B\", \"at\": [0, 2], \"at\": [4, 4], "), "field \"nodes[3].at\": appears more than once" },
        { "duplicate way", Broken("{\"down\": \"A\"}", "{\"down\": \"A\", \"down\": \"S\"}"), "field \"nodes[3].ways.down\": appears more than once" },
        { "index too high", Broken("\"index\": 0", "\"index\": 1000"), "field \"index\": must be at most 999 (is 1000)" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_malformed_file_gives_one_error_and_the_others_still_load(string what, string json, string expected)
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        // The good file moves to index 1 because the bad one keeps index 0 in most rows. With the
        // same index, a clash over the resource path could hide what the row is about.
        f.Add("bad.json", json).Add("good.json", LevelFixtures.Good.Replace("\"index\": 0", "\"index\": 1"));

        var report = f.Load();

        var line = Assert.Single(report.Errors);
        Assert.StartsWith("Level file bad.json: ", line);
        Assert.Contains(expected, line);
        // The same line has to reach the log as an error, so a fault is visible without reading
        // the report.
        Assert.Contains("ERROR: " + line, log.Lines);
        Assert.Equal(["good.json"], report.Pieces.Select(p => p.File));
        // The template is looked up as well, because a piece in the report does not yet show that
        // it was registered.
        Assert.NotNull(Resources.Load("Levels/Hardcoded/01"));
    }

    [Theory]
    [InlineData("too many nodes")]
    [InlineData("too big")]
    [InlineData("a folder")]
    [InlineData("empty")]
    public void A_file_too_big_or_that_is_no_file_is_refused_in_one_line_naming_it(string what)
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        // The good file sits in the root folder and the bad entry in the subfolder hardcoded, so
        // the messages also show that subfolders are read and named with a forward slash.
        f.Add("good.json", LevelFixtures.Good.Replace("\"index\": 0", "\"index\": 1"));
        string expected;
        switch (what)
        {
            case "too many nodes":
                // One node more than the limit, each with its own name and cell, so that the count
                // is what is wrong. The doubled braces are literal ones in an interpolated string.
                var nodes = string.Join(",", Enumerable.Range(0, LevelFileReader.cMAX_NODES + 1).Select(i => $"{{\"name\": \"N{i}\", \"at\": [{i}, 0]}}"));
                f.Add("hardcoded/bad.json", $"{{\"kind\": \"hardcoded\", \"index\": 0, \"nodes\": [{nodes}], \"snake\": {{\"start\": \"N0\", \"colours\": [\"red\"]}}}}");
                expected = $"Level file hardcoded/bad.json: field \"nodes\": {LevelFileReader.cMAX_NODES + 1} nodes, at most {LevelFileReader.cMAX_NODES}";
                break;
            case "too big":
                f.Add("hardcoded/bad.json", LevelFixtures.Good.Replace("\"Line\"", "\"" + new string('x', LevelLoader.cMAX_FILE_BYTES) + "\""));
                // The title's four letters give way to cMAX_FILE_BYTES letters x, hence the length
                // of Good plus the limit minus 4. Characters can be counted as bytes because the
                // text is plain ASCII, which File.WriteAllText stores as UTF-8 without a byte
                // order mark.
                expected = $"Level file hardcoded/bad.json: field \"(file)\": {LevelFixtures.Good.Length + LevelLoader.cMAX_FILE_BYTES - 4} bytes, at most {LevelLoader.cMAX_FILE_BYTES}";
                break;
            case "a folder":
                // A directory may carry a name that ends in .json, so the loader has to report it
                // instead of trying to read it.
                Directory.CreateDirectory(Path.Combine(f.Folder, "hardcoded", "bad.json"));
                expected = "Level file hardcoded/bad.json: field \"(file)\": is a folder, not a file";
                break;
            default:
                f.Add("hardcoded/bad.json", "");
                expected = "Level file hardcoded/bad.json: field \"(file)\": the file is empty";
                break;
        }

        var report = f.Load();

        // The complete list is compared, so the wording is fixed to the letter and a second error
        // would fail the test.
        Assert.Equal([expected], report.Errors);
        Assert.Contains("ERROR: " + expected, log.Lines);
        Assert.Equal(["good.json"], report.Pieces.Select(p => p.File));
    }

    [Fact]
    public void An_unknown_node_that_another_piece_has_is_named_as_such()
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        // In a.json the way up from A now leads to Far, which that file lacks. In b.json every B
        // becomes Far, both the node and the way to it, so that file stays valid and only a.json
        // gives an error. To word the hint, the loader has to know the names in b.json when it
        // reports a.json.
        f.Add("a.json", Broken("\"up\": \"B\"", "\"up\": \"Far\""))
         .Add("b.json", Broken("\"index\": 0", "\"index\": 1").Replace("\"B\"", "\"Far\""));

        var line = Assert.Single(f.Load().Errors);

        Assert.Contains("node \"A\", field \"ways.up\": unknown node \"Far\" (a node of another piece, b.json", line);
    }

    [Fact]
    public void Two_files_for_one_resource_path_keep_the_first()
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        // Both files are valid and claim hand-made level 0, so the only fault is the shared path.
        // The error goes to the file that is left out and names the one that holds the path.
        f.Add("a.json", LevelFixtures.Good).Add("b.json", LevelFixtures.Good);

        var report = f.Load();

        Assert.Equal("Level file b.json: field \"index\": Levels/Hardcoded/00 is already taken by a.json", Assert.Single(report.Errors));
        Assert.Equal("a.json", Assert.Single(report.Pieces).File);
    }

    /// <summary>
    /// The path is built from the kind's folder and the index in two digits, so index 3 of the
    /// hand-made levels becomes Levels/Hardcoded/03.
    /// </summary>
    [Theory]
    [InlineData("hardcoded", 3, "Levels/Hardcoded/03")]
    [InlineData("start", 1, "Levels/Start/01")]
    [InlineData("link", 1, "Levels/Link/01")]
    [InlineData("hub", 2, "Levels/Hub/02")]
    [InlineData("end", 0, "Levels/End/00")]
    public void Each_kind_registers_at_the_path_the_level_director_loads(string kind, int index, string path)
    {
        using var log = Log.Capture();
        using var f = new LevelFixtures();
        var json = LevelFixtures.Good.Replace("\"kind\": \"hardcoded\", \"index\": 0", $"\"kind\": \"{kind}\", \"index\": {index}");
        // Only hand-made levels and start pieces may carry a snake, so the other kinds lose
        // theirs. A title takes its place because the comma before the snake needs a field after
        // it. The first title then has to go, or the file would be refused for a duplicate key.
        if (kind is not ("hardcoded" or "start")) json = json.Replace("\"snake\": {\"start\": \"S\", \"from\": \"Z\", \"colours\": [\"red\"]}", "\"title\": \"x\"").Replace("\"title\": \"Line\",", "");

        f.Add("p.json", json);
        var report = f.Load();

        Assert.Empty(report.Errors);
        Assert.Equal(path, Assert.Single(report.Pieces).ResourcePath);
        Assert.NotNull(Resources.Load(path));
    }
}
