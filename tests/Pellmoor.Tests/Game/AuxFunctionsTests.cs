/*
 * Pins down the static helpers of clAuxFunctions, and clGenericHolder, mostly through tables of
 * inputs and expected results whose edge rows mark the exact limits. The helpers read ambient
 * state, so tests first set what matters to them: the culture, clSettings.Current, the platform
 * and data path, the layers or the random seed. The connection tests use a server or port on the
 * local machine, and the scene tests build small object trees. Each test case runs inside its own
 * GameTestScope, whose host also supplies the clock for the midnight test.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Pellmoor.Core;
using Pellmoor.Engine;
using Pellmoor.Tests.Support;
using Pellmoor.Util;

namespace Pellmoor.Tests.Game;

public sealed class AuxFunctionsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each row of a theory gets its own scope
    /// and Dispose ends it.
    /// </summary>
    private readonly GameTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    // ---- numbers and text ------------------------------------------------------------------------

    [Theory]
    [InlineData(42, 5, "en-US", "00,042")]
    [InlineData(42, 5, "de-DE", "00.042")]   // the culture's grouping character
    [InlineData(42, 12, "en-US", "42")]      // no pattern for 12 digits: plain text
    [InlineData(42, 1, "en-US", "42")]
    [InlineData(42, 0, "en-US", "42")]
    [InlineData(42, 2, "en-US", "42")]
    [InlineData(7, 3, "en-US", "007")]
    [InlineData(1234, 4, "en-US", "1,234")]
    [InlineData(99999, 4, "en-US", "99,999")] // more digits than the pattern: nothing is cut
    [InlineData(5, 11, "en-US", "00,000,000,005")]
    [InlineData(123456789, 10, "en-US", "0,123,456,789")]
    public void Padded_values_use_the_pattern_of_their_digit_count(int value, int digits, string culture, string expected)
    {
        // Must be set before the call, which takes its grouping character from the current
        // culture. Separators come on top of the digit count: 42 at 5 digits becomes 00,042, six
        // characters long.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        Assert.Equal(expected, clAuxFunctions.mFormatValue(value, digits));
    }

    /// <summary>
    /// Without a digit count nothing is padded: 999 stays as it is, zero prints as a single 0, and
    /// a minus sign goes in front of the grouped digits.
    /// </summary>
    [Theory]
    [InlineData(1234567L, "1,234,567")]
    [InlineData(0L, "0")]
    [InlineData(999L, "999")]
    [InlineData(-1234L, "-1,234")]
    [InlineData(1_000_000_000_000L, "1,000,000,000,000")]
    public void Long_values_are_grouped_without_decimals(long value, string expected) =>
        Assert.Equal(expected, clAuxFunctions.mFormatValue(value));

    /// <summary>
    /// The rows sit on both sides of powers of ten, where the count changes: 999999 has 6 digits
    /// and 1000000 has 7. A negative number counts as 1 whatever its length, so -123456 gives 1 and
    /// not 6.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(99, 2)]
    [InlineData(100, 3)]
    [InlineData(999999, 6)]
    [InlineData(1000000, 7)]
    [InlineData(999999999, 9)]
    [InlineData(1000000000, 10)]
    [InlineData(int.MaxValue, 10)]
    [InlineData(-5, 1)]
    [InlineData(-123456, 1)]
    public void Digit_count(int number, int expected) => Assert.Equal(expected, clAuxFunctions.mGetNumberCount(number));

    /// <summary>
    /// The space stays at the end of the line it closes. At a count of 5, "ab cd ef" is not broken
    /// after "ab", as that space comes too early, but after "cd"; at a count of 3, "a b c" is
    /// broken after both of its spaces.
    /// </summary>
    [Theory]
    [InlineData(5, "ab cd ef", "ab cd \nef\n", "ab cd \nef")]
    [InlineData(3, "a b c", "a \nb \nc\n", "a \nb \nc")]
    [InlineData(3, "ab ", "ab \n", "ab ")]                 // a space at the end of a line is not broken after
    [InlineData(4, "abcdefgh", "abcdefgh\n", "abcdefgh")]  // no space: no break
    [InlineData(5, "ab\ncd", "ab\ncd\n", "abcd")]          // input lines: kept, or joined directly
    [InlineData(5, "ab cd ef\ngh ij kl", "ab cd \nef\ngh ij \nkl\n", "ab cd \nefgh ij \nkl")] // the count restarts per line
    [InlineData(10, "", "\n", "")]
    public void Word_wrap_breaks_after_the_first_space_at_the_count(int count, string text, string boxed, string joined)
    {
        // The two variants break at the same places. The first ends each input line with a line
        // break, even an empty one; the second adds none there, so "ab" and "cd" on separate lines
        // come out as "abcd".
        Assert.Equal(boxed, clAuxFunctions.mBoxStringAtCharCount(count, text));
        Assert.Equal(joined, clAuxFunctions.mBoxStringAtCharCountNoReturnAtTheEnd(count, text));
    }

    [Theory]
    [InlineData("abc", "cba")]
    [InlineData("a", "a")]
    [InlineData("", "")]
    [InlineData("ab cd", "dc ba")]
    public void Reverse(string text, string expected) => Assert.Equal(expected, clAuxFunctions.mReverseString(text));

    [Fact]
    public void Unique_identifiers_are_fresh_hyphenated_guids()
    {
        string a = clAuxFunctions.mGetUniqueIdentifier();
        string b = clAuxFunctions.mGetUniqueIdentifier();
        // The hyphenated form has 32 hex digits and 4 hyphens; the "D" format below accepts that
        // form alone.
        Assert.Equal(36, a.Length);
        Assert.True(Guid.TryParseExact(a, "D", out _));
        Assert.NotEqual(a, b);
    }

    // ---- time until midnight -----------------------------------------------------------------------

    [Theory]
    [InlineData("2025-03-03 23:00:00", 0, 0, 3600)]
    [InlineData("2025-03-03 23:00:00", 1800, 0, 1800)]
    [InlineData("2025-03-03 23:00:00", 1800, 1800, 3600)]  // the offset takes back elapsed time
    [InlineData("2025-03-03 23:00:00", 3600, 0, 0)]        // midnight reached: the next day
    [InlineData("2025-03-03 12:30:00", 0, -1800, 39600)]   // a negative offset moves now forward
    [InlineData("2025-01-31 23:59:00", 120, 0, 0)]         // into the next month
    [InlineData("2025-01-01 10:00:00", 0, -2678400, 0)]    // 1 February: same day number, other month
    [InlineData("2025-03-03 23:59:59", 0, 0, 1)]
    public void Time_left_until_midnight(string start, int elapsedSeconds, int offset, int expectedSeconds)
    {
        var host = _scope.Host; // a fresh world: no time has passed yet
        // Sixty frames of this length add up to the wanted time: 1800 seconds become 60 frames of
        // 30 seconds. For zero no frame is run at all.
        host.Clock.FrameSeconds = elapsedSeconds / 60f;
        if (elapsedSeconds > 0) host.Run(60);
        var date = DateTime.ParseExact(start, "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);
        // The moment tested is the start plus the elapsed time minus the offset. From 12:30, an
        // offset of -1800 gives 13:00, which leaves 11 hours or 39600 seconds. Once that moment
        // falls on another date the answer is zero and not a new 24 hours, even when the day
        // number matches: -2678400 seconds is 31 days, from 1 January to 1 February.
        Assert.Equal(TimeSpan.FromSeconds(expectedSeconds), clAuxFunctions.mAvaliateTime24h(date, offset));
    }

    // ---- internet test -------------------------------------------------------------------------------

    [Theory]
    [InlineData(200, true)]
    [InlineData(204, true)]
    [InlineData(298, true)]
    [InlineData(299, false)]
    [InlineData(301, false)]
    [InlineData(404, false)]
    [InlineData(500, false)]
    public void The_internet_test_accepts_statuses_200_to_298(int status, bool expected)
    {
        using var server = new LoopbackWebServer();
        // The status is part of the requested path, so each row gets its own answer. The upper
        // limit is exclusive at 299, which makes the accepted range narrower than the whole 2xx
        // class.
        Assert.Equal(expected, clAuxFunctions.mIsNetworkAvailable(server.Url("/status/" + status), TimeSpan.FromSeconds(5)));
    }

    [Fact]
    public void The_internet_test_reads_its_page_and_time_out_from_the_settings()
    {
        using var server = new LoopbackWebServer();
        // The with expression copies the defaults and replaces just the page and the time-out.
        clSettings.Current = clSettings.Defaults with { pInternetTestPage = server.Url("/status/200"), pInternetTestTimeoutSeconds = 5 };
        Assert.True(clAuxFunctions.mIsNetworkAvailable());
        // Replacing the settings between two calls shows that they are read at each call and not
        // remembered from the first.
        clSettings.Current = clSettings.Defaults with { pInternetTestPage = server.Url("/slow"), pInternetTestTimeoutSeconds = 0.3 };
        Assert.False(clAuxFunctions.mIsNetworkAvailable());
    }

    [Fact]
    public void An_answer_slower_than_the_time_out_counts_as_no_internet()
    {
        using var server = new LoopbackWebServer();
        // Running out of time must come back as false; an exception would fail the test.
        Assert.False(clAuxFunctions.mIsNetworkAvailable(server.Url("/slow"), TimeSpan.FromMilliseconds(300)));
    }

    [Fact]
    public void A_closed_port_counts_as_no_internet()
    {
        // Port 0 asks the system for any free port. The listener has to be started before its real
        // number can be read.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop(); // nothing listens there now
        // A refused connection gives false just as a slow one does, so callers need not tell the
        // two apart.
        Assert.False(clAuxFunctions.mIsNetworkAvailable("http://127.0.0.1:" + port + "/", TimeSpan.FromSeconds(2)));
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    [InlineData("")]
    public void Only_web_addresses_are_fetched(string url)
    {
        // Rejected addresses differ from a plain failed request in what is checked here: besides
        // returning false, each must leave exactly one log line.
        using var log = Log.Capture();
        Assert.False(clAuxFunctions.mIsNetworkAvailable(url, TimeSpan.FromSeconds(1)));
        Assert.Single(log.Lines);
    }

    // ---- platform and save folder ------------------------------------------------------------------------

    [Theory]
    [InlineData(RuntimePlatform.Android, true)]
    [InlineData(RuntimePlatform.IPhonePlayer, true)]
    [InlineData(RuntimePlatform.LinuxPlayer, false)]
    [InlineData(RuntimePlatform.WindowsPlayer, false)]
    [InlineData(RuntimePlatform.WindowsEditor, false)]
    public void Mobile_means_a_phone_platform(RuntimePlatform platform, bool mobile)
    {
        // The platform is assigned and not detected, so each row gives the same result on whatever
        // machine runs the tests.
        Application.platform = platform;
        Assert.Equal(mobile, clAuxFunctions.mIsMobile());
    }

    [Fact]
    public void On_a_desktop_the_save_path_is_the_data_folder_with_a_separator_created_if_missing()
    {
        using var dir = new TempDataDir();
        Application.platform = RuntimePlatform.LinuxPlayer;
        // Two levels are missing, so the call has to create the parent folder as well as the last
        // one.
        string folder = Path.Combine(dir.Path, "not", "yet");
        Application.persistentDataPath = folder;

        string save = clAuxFunctions.mGetApplicationSavePath();
        // The trailing separator is a promise to callers, who append a file name directly, as the
        // profiles.dat check does.
        Assert.Equal(folder + Path.DirectorySeparatorChar, save);
        Assert.True(Directory.Exists(folder));
        Assert.Equal(Path.Combine(folder, "profiles.dat"), save + "profiles.dat");

        // A path that already ends in a separator must not get a second one.
        Application.persistentDataPath = folder + Path.DirectorySeparatorChar;
        Assert.Equal(folder + Path.DirectorySeparatorChar, clAuxFunctions.mGetApplicationSavePath());
    }

    [Theory]
    [InlineData(RuntimePlatform.Android)]
    [InlineData(RuntimePlatform.IPhonePlayer)]
    public void On_a_phone_the_save_path_is_the_data_folder_and_a_slash(RuntimePlatform platform)
    {
        Application.platform = platform;
        using var dir = new TempDataDir();
        // Phones get a plain "/" whatever the separator of the machine running the test, unlike
        // the desktop case.
        Assert.Equal(dir.Path + "/", clAuxFunctions.mGetApplicationSavePath());
    }

    // ---- angles and vectors --------------------------------------------------------------------------------

    [Theory]
    [InlineData(0f, 1f, 0f, -90f)]
    [InlineData(0f, -1f, 0f, 90f)]
    [InlineData(0f, 0f, 1f, 0f)]   // an axis in the plane of the vectors: no signed turn about it
    public void Signed_angle_about_an_axis(float nx, float ny, float nz, float expected) =>
        Assert.Equal(expected, clAuxFunctions.mAngleSigned(Vector3.UnitX, Vector3.UnitZ, new Vector3(nx, ny, nz)), 3);

    /// <summary>
    /// Both headings are turns about y, and the result is the turn from the first to the second.
    /// From 170 to -170 the plain difference is -340; adding a full turn gives 20. Headings of -45
    /// and 315 are the same direction and give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(90f, 0f, -90f)]
    [InlineData(170f, -170f, 20f)]   // the short way round, across ±180
    [InlineData(-170f, 170f, -20f)]
    [InlineData(-45f, 315f, 0f)]
    public void Signed_heading_difference_is_the_shortest_turn(float yawA, float yawB, float expected)
    {
        var a = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawA * MathF.PI / 180f);
        var b = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawB * MathF.PI / 180f);
        // Compared to two decimals, because the angles pass through sines and cosines on the way.
        Assert.Equal(expected, clAuxFunctions.mGetSignedAngleOn2DPlane(a, b), 2);
    }

    [Fact]
    public void Exactly_opposite_headings_differ_by_plus_180_either_way()
    {
        var turned = new Quaternion(0f, 1f, 0f, 0f); // half a turn about y, exact
        // At half a turn both directions are equally short, and the sign is fixed at plus. The
        // order of the arguments therefore changes the sign everywhere except here. No tolerance
        // is needed, as the quaternions hold only zeros and ones.
        Assert.Equal(180f, clAuxFunctions.mGetSignedAngleOn2DPlane(Quaternion.Identity, turned));
        Assert.Equal(180f, clAuxFunctions.mGetSignedAngleOn2DPlane(turned, Quaternion.Identity));
    }

    /// <summary>
    /// The result is the dot product of the point and the segment, divided by the squared length.
    /// For (5, 3) that is 50 / 100 = 0.5: the distance to the side drops out. A point behind the
    /// start gives a negative value.
    /// </summary>
    [Theory]
    [InlineData(5f, 3f, 0.5f)]
    [InlineData(15f, 0f, 1.5f)]   // past the end: not clamped
    [InlineData(-5f, -2f, -0.5f)]
    [InlineData(0f, 7f, 0f)]
    public void InverseLerp_projects_on_the_segment(float x, float y, float expected) =>
        Assert.Equal(expected, clAuxFunctions.InverseLerp(new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(x, y, 0)), 5);

    /// <summary>
    /// The absolute difference is what counts, so the order of the values does not matter: -1 and 1
    /// are 2 apart, which is within 3 but not within 1.5. A difference equal to the tolerance is
    /// already too much.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.25f, 0.5f, true)]
    [InlineData(0f, 0.5f, 0.5f, false)]   // strict
    [InlineData(-1f, 1f, 3f, true)]
    [InlineData(1f, -1f, 1.5f, false)]
    public void Approximately_is_a_strict_tolerance(float a, float b, float tolerance, bool expected) =>
        Assert.Equal(expected, clAuxFunctions.mIsApproximately(a, b, tolerance));

    // ---- scene helpers -------------------------------------------------------------------------------------

    private static Transform Chain(int length, string topName)
    {
        // The length counts both the named top and the returned bottom, so a length of 1 returns
        // the top itself. The links between are named so that a search for the top cannot match
        // them by accident.
        var top = new GameObject(topName).transform;
        var t = top;
        for (int i = 1; i < length; i++)
        {
            var child = new GameObject("link" + i).transform;
            child.SetParent(t, false);
            t = child;
        }
        return t; // the deepest
    }

    /// <summary>
    /// The search climbs from the head through the body to the root and needs only the start of a
    /// name: "PLAYER" finds "playerRoot". Spaces are not skipped, so "Player Root" finds nothing.
    /// </summary>
    [Theory]
    [InlineData("PLAYER", "playerRoot")]
    [InlineData("playerroot", "playerRoot")]
    [InlineData("body", "body")]
    [InlineData("head", "head")]    // the transform itself counts
    [InlineData("Player Root", null)]
    [InlineData("missing", null)]
    public void Parent_by_name_prefix_ignoring_case(string query, string? expected)
    {
        var root = new GameObject("playerRoot").transform;
        var body = new GameObject("body").transform;
        body.SetParent(root, false);
        var head = new GameObject("head").transform;
        head.SetParent(body, false);
        // The null-conditional access turns "no match" into a null name, so that found and missing
        // rows share one assertion.
        Assert.Equal(expected, clAuxFunctions.mGetTransformParentByName(head, query)?.name);
    }

    [Theory]
    [InlineData(99, true)]    // the deepest and 98 ancestors: the top is examined
    [InlineData(100, false)]  // the top is the 100th level
    public void Parent_by_name_looks_at_most_99_levels(int levels, bool found)
    {
        var deepest = Chain(levels, "target");
        Assert.Equal(found, clAuxFunctions.mGetTransformParentByName(deepest, "target") is not null);
    }

    [Fact]
    public void Layers_are_set_on_the_whole_tree_inactive_parts_included()
    {
        // The layer names have to be defined before they can be turned into numbers.
        clGameLayers.Define();
        int marker = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_MARKER);
        var root = new GameObject("root");
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform, false);
        // The inactive object sits in the middle, so the leaf is reached only if the walk goes on
        // through inactive parents.
        hidden.SetActive(false);
        var leaf = new GameObject("leaf");
        leaf.transform.SetParent(hidden.transform, false);

        clAuxFunctions.mSetLayerRecursively(ref root, clGameDefs.cLAYERMASK_MARKER);
        Assert.Equal([marker, marker, marker], new[] { root.layer, hidden.layer, leaf.layer });

        using var log = Log.Capture();
        // An unknown name must leave the tree as it was, and the leaf still carries the marker
        // layer set above. This call also covers the overload without ref.
        clAuxFunctions.mSetLayerRecursively(root, "NoSuchLayer");
        Assert.Equal(marker, leaf.layer);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_sprite_texture_is_set_on_the_renderer_only_and_keeps_its_other_overrides()
    {
        var shared = new Material(ShaderKind.Sprite, "shared");
        var original = new Texture2D(1, 1);
        shared.mainTexture = original;
        var a = new GameObject("a").AddComponent<SpriteRenderer>();
        var b = new GameObject("b").AddComponent<SpriteRenderer>();
        // Both renderers use one material, so a texture written to the material itself would show
        // on b too. That is why the helper has to work through the property block.
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;
        var tint = new MaterialPropertyBlock();
        tint.SetColor("_Color", Color.red);
        // A tint is placed on the renderer beforehand, since setting a block replaces the old one:
        // the helper has to read the existing values first to keep them.
        a.SetPropertyBlock(tint);

        var picture = new Texture2D(2, 2);
        clAuxFunctions.mSetTextureOnSpriteRenderer(picture, a);

        var got = new MaterialPropertyBlock();
        a.GetPropertyBlock(got);
        Assert.Same(picture, got.GetTexture("_MainTex"));
        Assert.Equal(Color.red, got.GetColor("_Color"));
        Assert.Same(original, shared.mainTexture);
        Assert.False(b.HasPropertyBlock()); // the reused block leaks into no other renderer
        // The second renderer never had a tint, so finding _Color on it would mean that values
        // from the first call were carried over.
        clAuxFunctions.mSetTextureOnSpriteRenderer(new Texture2D(1, 1), b);
        b.GetPropertyBlock(got);
        Assert.False(got.HasProperty("_Color"));
    }

    [Theory]
    [InlineData(10f, 0f, 0f, 1f, true, true)]
    [InlineData(4f, 0f, 0f, 1f, true, false)]    // the sphere's surface is 4.5 away
    [InlineData(4.6f, 0f, 0f, 1f, true, true)]
    [InlineData(10f, 0f, 0f, -1f, true, false)]  // pointing away
    [InlineData(10f, 0f, 1f, 1f, true, false)]   // passes above it
    [InlineData(10f, 0f, 0f, 3f, true, true)]    // the direction need not be of unit length
    [InlineData(10f, 0f, 0f, 1f, false, false)]  // another layer's mask
    public void Ray_test_hits_colliders_of_the_mask_within_the_distance(float distance, float dx, float dy, float dz, bool sameLayer, bool hit)
    {
        clGameLayers.Define();
        var target = new GameObject("target") { layer = LayerMask.NameToLayer(clGameDefs.cLAYERMASK_COLLISION) };
        // The near surface lies at 5 - 0.5 = 4.5 along z, which is why a distance of 4 misses and
        // 4.6 hits. The direction (0, 1, 1) rises at 45 degrees and passes about 3.5 from the
        // centre, well outside the radius.
        target.transform.position = new Vector3(0, 0, 5);
        target.AddComponent<SphereCollider>().radius = 0.5f;
        // The ray test takes a bit mask, not a layer number. Choosing the ground layer here must
        // make the ray ignore a target that it would otherwise hit.
        int mask = LayerMask.GetMask(sameLayer ? clGameDefs.cLAYERMASK_COLLISION : clGameDefs.cLAYERMASK_GROUND);
        Assert.Equal(hit, clAuxFunctions.mRaycast(Vector3.Zero, distance, new Vector3(dx, dy, dz), mask, aDraw: true));
    }

    [Fact]
    public void A_holder_takes_the_object_its_transform_renderer_animator_and_script()
    {
        var go = new GameObject("holder");
        var mesh = go.AddComponent<MeshRenderer>();
        var animator = go.AddComponent<Animator>();
        // The collider stands in the role of the script, as the holder looks up whatever component
        // type it is given as its type argument.
        var script = go.AddComponent<SphereCollider>();
        var holder = new clGenericHolder<SphereCollider>();
        holder.mAssign(ref go);
        Assert.Same(go, holder.pObject);
        Assert.Same(go.transform, holder.pTransform);
        Assert.Same(mesh, holder.pMeshRender);
        Assert.Same(animator, holder.pAnimation);
        Assert.Same(script, holder.pScript);

        // The same holder is used again on an object with none of these components, so references
        // left over from the first object would show up here.
        holder.mAssign(new GameObject("bare"));
        Assert.Equal("bare", holder.pObject!.name);
        Assert.Null(holder.pMeshRender);
        Assert.Null(holder.pAnimation);
        Assert.Null(holder.pScript);

        // Null is a valid argument: it empties the holder and does not throw.
        holder.mAssign(null);
        Assert.Null(holder.pObject);
        Assert.Null(holder.pTransform);
    }

    // ---- shuffle -------------------------------------------------------------------------------------------

    [Fact]
    public void Shuffle_is_a_permutation_that_a_seed_reproduces()
    {
        int[] Run(int seed)
        {
            // Seeding restarts the shared generator, so the order depends on the seed alone and
            // not on what ran earlier.
            Rng.InitState(seed);
            var a = Enumerable.Range(0, 20).ToArray();
            clAuxFunctions.mShuffle(a);
            return a;
        }
        var first = Run(7);
        // Sorting the result must give back 0 to 19, which proves that nothing was lost or
        // doubled.
        Assert.Equal(Enumerable.Range(0, 20), first.Order());
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void Shuffle_reaches_every_order_of_three()
    {
        // A fixed seed makes the outcome the same on each run. Three elements have 3 * 2 * 1 = 6
        // orders, so 600 shuffles give each about 100 chances to turn up.
        Rng.InitState(1);
        var seen = new HashSet<string>();
        for (int i = 0; i < 600; i++)
        {
            var a = new[] { 'a', 'b', 'c' };
            clAuxFunctions.mShuffle(a);
            // A string compares by its content, which lets the set count distinct orders; arrays
            // would compare by reference.
            seen.Add(new string(a));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void Shuffling_nothing_or_one_element_is_harmless()
    {
        var empty = Array.Empty<int>();
        clAuxFunctions.mShuffle(empty);
        var one = new[] { 4 };
        clAuxFunctions.mShuffle(one);
        // Null is accepted as well and does nothing. The type argument is written out because null
        // gives the compiler no type to infer.
        clAuxFunctions.mShuffle<int>(null!);
        Assert.Equal([4], one);
    }
}
