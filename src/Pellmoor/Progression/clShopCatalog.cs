using System.Collections.Immutable;
using Pellmoor.Core;

namespace Pellmoor.Progression;

/// <summary>
/// What the shop's 25 items cost in the profile's money: item 0 is owned from the start, the others come in
/// five tiers of rising price.
/// </summary>
public static class clShopCatalog
{
    public static readonly ImmutableArray<long> cPRICES =
    [
        0, 500, 500, 500, 500,
        1500, 1500, 1500, 1500, 1500,
        4000, 4000, 4000, 4000, 4000,
        10000, 10000, 10000, 10000, 10000,
        25000, 25000, 25000, 25000, 25000,
    ];

    /// <summary>The price of an item; 0 for an index outside the shop.</summary>
    public static long mGetPrice(int aID) => (uint)aID < (uint)cPRICES.Length ? cPRICES[aID] : 0;

    /// <summary>The tier of an item, 1 (the first five) to 5 (the dearest five), by its place in the shop.</summary>
    public static int mGetTier(int aID) => Math.Clamp(aID / 5 + 1, 1, 5);

    /// <summary>Whether the index names a shop item.</summary>
    public static bool mIsItem(int aID) => (uint)aID < (uint)clGameDefs.cNUMBER_PRODUCTS;
}
