/*
 * Converts the profile record to and from a fixed run of bytes in memory; opening and saving the
 * file is left to the caller. Encode and Decode name the same fields in the same order, and that
 * order is the whole format, since no tags or lengths are stored. Each walks the bytes through a
 * small cursor, Writer or Reader, whose offset moves on by the size of each value. A field added,
 * moved or resized on one side only shifts every later field on the other.
 */
using System.Buffers.Binary;
using Pellmoor.Core;
using static Pellmoor.Progression.clProfileManagerDefs;

namespace Pellmoor.Progression;

/// <summary>
/// The byte layout of "profiles.dat": 102 bytes, little-endian, booleans one byte, no header.
/// Reading fills the record field by field, so a short file keeps what came before the cut.
/// </summary>
internal static class ProfileFile
{
    /// <summary>
    /// The fixed fields take 77 bytes and each product flag one more, so 102 holds only while
    /// cNUMBER_PRODUCTS is 25; change them together.
    /// </summary>
    public const int cSIZE = 102;

    public static byte[] Encode(clData d)
    {
        var b = new byte[cSIZE];
        var w = new Writer(b);
        w.Int(d.pVersion);
        w.Bool(d.pTutorial);
        w.Int(d.pPrefs.pLanguage);
        w.Bool(d.pPrefs.pVibration);
        w.Int(d.pScore.pPrevious);
        w.Int(d.pScore.pCurrent);
        w.Int(d.pScore.pBest);
        w.Int(d.pScore.pLevel);
        w.Int(d.pScore.pBossLevel);
        w.Long(d.pShop.pTokens);
        w.Int(d.pShop.pIndex);
        for (int i = 0; i < clGameDefs.cNUMBER_PRODUCTS; i++) w.Bool(d.pShop.pProduct[i]);
        w.Bool(d.pStore.pNoAds);
        w.Bool(d.pRate.pEnabled);
        w.Bool(d.pRate.pReview);
        w.Int(d.pRate.pCount);
        w.Int(d.pIdleData.strengthLevel);
        w.Int(d.pIdleData.speedLevel);
        w.Int(d.pIdleData.skippingLevel);
        w.Int(d.pIdleData.offlineLevel);
        w.Int(d.pIdleData.targetLevel);
        // Only the ticks are kept, so the DateTime's Kind is lost and reads back as Unspecified.
        w.Long(d.pIdleData.lastSession.Ticks);
        return b;
    }

    /// <summary>Reads fields in file order into <paramref name="d"/>; throws at the first field the bytes cannot supply.</summary>
    public static void Decode(ReadOnlySpan<byte> bytes, clData d)
    {
        var r = new Reader(bytes);
        d.pVersion = r.Int();
        d.pTutorial = r.Bool();
        d.pPrefs.pLanguage = r.Int();
        d.pPrefs.pVibration = r.Bool();
        d.pScore.pPrevious = r.Int();
        d.pScore.pCurrent = r.Int();
        d.pScore.pBest = r.Int();
        d.pScore.pLevel = r.Int();
        d.pScore.pBossLevel = r.Int();
        d.pShop.pTokens = r.Long();
        d.pShop.pIndex = r.Int();
        // Flags fill offsets 42 to 66. A 50-byte file sets the first eight, then throws, leaving
        // later fields as the caller had them.
        for (int i = 0; i < clGameDefs.cNUMBER_PRODUCTS; i++) d.pShop.pProduct[i] = r.Bool();
        d.pStore.pNoAds = r.Bool();
        d.pRate.pEnabled = r.Bool();
        d.pRate.pReview = r.Bool();
        d.pRate.pCount = r.Int();
        d.pIdleData.strengthLevel = r.Int();
        d.pIdleData.speedLevel = r.Int();
        d.pIdleData.skippingLevel = r.Int();
        d.pIdleData.offlineLevel = r.Int();
        d.pIdleData.targetLevel = r.Int();
        d.pIdleData.lastSession = new DateTime(r.Long()); // throws for a tick count outside the calendar
    }

    private ref struct Writer(Span<byte> b)
    {
        /// <summary>
        /// The offset lives in the struct, so a copy would advance separately; keep using the one
        /// local.
        /// </summary>
        private readonly Span<byte> _b = b;
        private int _o;
        public void Int(int v) { BinaryPrimitives.WriteInt32LittleEndian(_b[_o..], v); _o += 4; }
        public void Long(long v) { BinaryPrimitives.WriteInt64LittleEndian(_b[_o..], v); _o += 8; }
        public void Bool(bool v) => _b[_o++] = v ? (byte)1 : (byte)0;
    }

    private ref struct Reader(ReadOnlySpan<byte> b)
    {
        private readonly ReadOnlySpan<byte> _b = b;
        private int _o;
        private ReadOnlySpan<byte> Take(int n)
        {
            // Checked before the offset moves, so a cut inside a value never yields a partial
            // number.
            if (_o + n > _b.Length) throw new EndOfStreamException($"Unable to read beyond the end of the stream (offset {_o}, {_b.Length} bytes).");
            var s = _b.Slice(_o, n);
            _o += n;
            return s;
        }
        public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        /// <summary>
        /// Any nonzero byte counts as true, though Encode writes only 1.
        /// </summary>
        public bool Bool() => Take(1)[0] != 0;
    }
}
