using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using System.Text;
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>
/// Small static helpers: the save folder, platform tests, number formatting, word wrap, angles, ray tests,
/// shuffling and a blocking internet test. Stateless, main thread only.
/// </summary>
public static class clAuxFunctions
{
    private const float cRAD_TO_DEG = 57.29578f;

    /// <summary>
    /// The folder every save file name is appended to, always ending with a separator. On a desktop this is
    /// the per-user data folder (created if missing, unless saving is switched off); on Android and iOS the
    /// persistent data folder + "/".
    /// </summary>
    public static string mGetApplicationSavePath()
    {
        var platform = Application.platform;
        if (platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer)
            return Application.persistentDataPath + "/";

        if (platform == RuntimePlatform.WindowsEditor)
        {
            // In the editor the saves sit beside the content folder, in the project folder.
            string data = Application.contentPath.TrimEnd('/', '\\');
            return (Path.GetDirectoryName(data) ?? data) + "/";
        }

        string path = Application.persistentDataPath;
        try
        {
            if (Application.savingEnabled) Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("ERROR: clAuxFunctions.mGetApplicationSavePath -> Exception: " + e.Message);
        }
        return path.EndsWith(Path.DirectorySeparatorChar) || path.EndsWith(Path.AltDirectorySeparatorChar)
            ? path
            : path + Path.DirectorySeparatorChar;
    }

    /// <summary>True on iOS and Android (never in the editor).</summary>
    public static bool mIsMobile()
    {
        if (Application.isEditor) return false;
        return Application.platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.Android;
    }

    /// <summary>Grouped by thousands, no decimals, in the current culture.</summary>
    public static string mFormatValue(long aValue) => aValue.ToString("N0", CultureInfo.CurrentCulture);

    private static readonly ImmutableArray<string> cDIGIT_PATTERNS =
    [
        "", "", "00", "000", "0,000", "00,000", "000,000", "0,000,000", "00,000,000", "000,000,000",
        "0,000,000,000", "00,000,000,000",
    ];

    /// <summary>Zero-padded to <paramref name="aNumDigits"/> digits (2..11) and grouped; plain text for other counts.</summary>
    public static string mFormatValue(int aValue, int aNumDigits)
    {
        if (aNumDigits >= 2 && aNumDigits < cDIGIT_PATTERNS.Length)
            return aValue.ToString(cDIGIT_PATTERNS[aNumDigits], CultureInfo.CurrentCulture);
        return aValue.ToString(CultureInfo.CurrentCulture);
    }

    /// <summary>Number of decimal digits; 1 for anything below 10, negatives included.</summary>
    public static int mGetNumberCount(int aNumber)
    {
        int count = 1;
        for (int n = aNumber; n >= 10 && count < 10; n /= 10) count++;
        return count;
    }

    /// <summary>Word wrap at a space once a line reaches <paramref name="aCharCount"/> − 1 characters; every line ends with a line feed.</summary>
    public static string mBoxStringAtCharCount(int aCharCount, string aString) => Wrap(aCharCount, aString, true);

    /// <summary>The same wrap, but the input lines are joined with no line feed between them.</summary>
    public static string mBoxStringAtCharCountNoReturnAtTheEnd(int aCharCount, string aString) => Wrap(aCharCount, aString, false);

    private static string Wrap(int aCharCount, string aString, bool aLineEnds)
    {
        if (string.IsNullOrEmpty(aString)) return aLineEnds ? "\n" : "";
        var sb = new StringBuilder(aString.Length + 8);
        foreach (var line in aString.Split('\n'))
        {
            int count = 0;
            for (int i = 0; i < line.Length; i++)
            {
                char c = line[i];
                sb.Append(c);
                count++;
                if (count >= aCharCount - 1 && c == ' ' && i != line.Length - 1)
                {
                    sb.Append('\n');
                    count = 0;
                }
            }
            if (aLineEnds) sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Time left until the midnight after <paramref name="aStartDate"/>, where now is the start date plus the
    /// whole seconds since start-up minus <paramref name="aOffset"/>; zero once now is on another day.
    /// </summary>
    public static TimeSpan mAvaliateTime24h(DateTime aStartDate, int aOffset)
    {
        long seconds = (long)Time.realtimeSinceStartup - aOffset;
        DateTime now = aStartDate.AddSeconds(seconds);
        DateTime midnight = aStartDate.Date.AddDays(1);
        if (now.Month == aStartDate.Month && now.Day == aStartDate.Day) return midnight - now;
        return TimeSpan.Zero;
    }

    private static readonly HttpClient sHttp = new(new SocketsHttpHandler
    {
        MaxAutomaticRedirections = 5,
        PooledConnectionLifetime = TimeSpan.FromMinutes(1),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan, // each call brings its own time-out
    };

    /// <summary>
    /// Blocking GET of the settings file's internet-test page: true for a status from 200 to 298, false for
    /// any other status, no connection, an error or no answer within the settings' time-out.
    /// </summary>
    public static bool mIsNetworkAvailable() =>
        mIsNetworkAvailable(clSettings.Current.pInternetTestPage, TimeSpan.FromSeconds(clSettings.Current.pInternetTestTimeoutSeconds));

    /// <summary>The internet test against <paramref name="aUrl"/> (http or https) with its own time-out.</summary>
    public static bool mIsNetworkAvailable(string aUrl, TimeSpan aTimeout)
    {
        if (!Uri.TryCreate(aUrl, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            Log.Warning("WARNING: clAuxFunctions.mIsNetworkAvailable: not a web address: " + aUrl);
            return false;
        }
        try
        {
            using var cts = new CancellationTokenSource(aTimeout);
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = sHttp.Send(request, HttpCompletionOption.ResponseHeadersRead, cts.Token);
            int code = (int)response.StatusCode;
            return code >= 200 && code <= 298;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException or InvalidOperationException or NotSupportedException)
        {
            return false;
        }
    }

    public static bool mIsApproximately(float aValueA, float aValueB, float aTolerance) => MathF.Abs(aValueA - aValueB) < aTolerance;

    /// <summary>Signed angle in degrees from <paramref name="v1"/> to <paramref name="v2"/> about the axis <paramref name="n"/>.</summary>
    public static float mAngleSigned(Vector3 v1, Vector3 v2, Vector3 n) =>
        MathF.Atan2(Vector3.Dot(n, Vector3.Cross(v1, v2)), Vector3.Dot(v1, v2)) * cRAD_TO_DEG;

    /// <summary>Shortest signed turn, in (−180, 180], from A's heading to B's on the ground plane.</summary>
    public static float mGetSignedAngleOn2DPlane(Quaternion aRotationA, Quaternion aRotationB)
    {
        var a = Vector3.Transform(Vector3.UnitZ, aRotationA);
        var b = Vector3.Transform(Vector3.UnitZ, aRotationB);
        float headingA = MathF.Atan2(a.X, a.Z) * cRAD_TO_DEG;
        float headingB = MathF.Atan2(b.X, b.Z) * cRAD_TO_DEG;
        float d = (headingB - headingA) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }

    /// <summary>Where <paramref name="value"/> projects on the segment a→b, as a fraction (not clamped).</summary>
    public static float InverseLerp(Vector3 a, Vector3 b, Vector3 value)
    {
        var ab = b - a;
        return Vector3.Dot(value - a, ab) / Vector3.Dot(ab, ab);
    }

    /// <summary>
    /// Whether a ray from <paramref name="aPosition"/> along <paramref name="aDirection"/> hits a collider of the
    /// mask within <paramref name="aDistance"/>. The engine has no debug-line overlay, so <paramref name="aDraw"/>
    /// draws nothing; it is kept so callers can leave their debugging switch in place.
    /// </summary>
    public static bool mRaycast(Vector3 aPosition, float aDistance, Vector3 aDirection, int aLayerMask, bool aDraw) =>
        Physics.Raycast(aPosition, aDirection, aDistance, aLayerMask);

    // One block reused for every call (main thread only), so setting a texture allocates nothing.
    private static MaterialPropertyBlock sPropertyBlock = new();

    /// <summary>A fresh shared property block (it is only ever filled for one call).</summary>
    public static void ResetStatic() => sPropertyBlock = new MaterialPropertyBlock();

    /// <summary>Sets the renderer's own "_MainTex" override; the shared material is left as it is.</summary>
    public static void mSetTextureOnSpriteRenderer(Texture2D tex, SpriteRenderer spRenderer)
    {
        if (spRenderer is null) return;
        spRenderer.GetPropertyBlock(sPropertyBlock);
        sPropertyBlock.SetTexture("_MainTex", tex);
        spRenderer.SetPropertyBlock(sPropertyBlock);
        sPropertyBlock.Clear();
    }

    /// <summary>Puts the object and all its descendants, inactive ones included, on the named layer.</summary>
    public static void mSetLayerRecursively(GameObject aObject, string aLayerName)
    {
        if (aObject is null) return;
        int layer = LayerMask.NameToLayer(aLayerName);
        if (layer < 0)
        {
            Log.Error("ERROR: clAuxFunctions.mSetLayerRecursively: unknown layer " + aLayerName);
            return;
        }
        SetLayer(aObject.transform, layer, 0);
    }

    public static void mSetLayerRecursively(ref GameObject aObject, string aLayerName) => mSetLayerRecursively(aObject, aLayerName);

    // Scene trees are shallow; the depth bound only stops a corrupted (cyclic) hierarchy.
    private static void SetLayer(Transform t, int layer, int depth)
    {
        if (depth > 256)
        {
            Log.Error("ERROR: clAuxFunctions.mSetLayerRecursively: Infinite loop prevented");
            return;
        }
        t.gameObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer, depth + 1);
    }

    /// <summary>
    /// The transform itself or the nearest ancestor whose name begins with <paramref name="aName"/> (any case);
    /// at most 99 levels are examined.
    /// </summary>
    public static Transform? mGetTransformParentByName(Transform? aTransform, string aName)
    {
        var t = aTransform;
        for (int i = 0; i < 99 && t is not null; i++, t = t.parent)
            if (t.name.StartsWith(aName, StringComparison.OrdinalIgnoreCase)) return t;
        return null;
    }

    /// <summary>A new random GUID, 36 characters with hyphens.</summary>
    public static string mGetUniqueIdentifier() => Guid.NewGuid().ToString("D");

    public static string mReverseString(string aString)
    {
        if (string.IsNullOrEmpty(aString)) return "";
        var chars = aString.ToCharArray();
        Array.Reverse(chars);
        return new string(chars);
    }

    public static float mGetiOSVersion() => 0f;

    /// <summary>
    /// In-place shuffle: j = i + ⌊fraction × (n − i)⌋, swap i and j. The generator is seeded from the shared
    /// random stream, so a seeded run shuffles the same way every time.
    /// </summary>
    public static void mShuffle<T>(T[] array)
    {
        if (array is null) return;
        mShuffle(array, ((ulong)Rng.NextUInt() << 32) | Rng.NextUInt());
    }

    /// <summary>The same shuffle from a given 64-bit seed (a level shuffles from its own generator).</summary>
    public static void mShuffle<T>(T[] array, ulong state)
    {
        if (array is null) return;
        int n = array.Length;
        for (int i = 0; i < n; i++)
        {
            int j = i + (int)(NextFraction(ref state) * (n - i));
            (array[i], array[j]) = (array[j], array[i]);
        }
    }

    // SplitMix64: a private, allocation-free generator for one shuffle.
    private static double NextFraction(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (z >> 11) * (1.0 / 9007199254740992.0);
    }
}
