using System.Collections.Immutable;
using Pellmoor.Engine;

namespace Pellmoor.Core;

/// <summary>
/// Names the engine's layers after the game's layer names (<c>clGameDefs.cLAYERMASK_*</c>), so masks built by
/// name select real layers. The game's layers take the user layers from <see cref="cFIRST_LAYER"/> up, in the
/// order the definitions list them; the engine's built-in layers below stay as they are.
/// </summary>
public static class clGameLayers
{
    public const int cFIRST_LAYER = 8;

    public static readonly ImmutableArray<string> cNAMES =
    [
        clGameDefs.cLAYERMASK_MENU_CAMERA,
        clGameDefs.cLAYERMASK_PLAYER,
        clGameDefs.cLAYERMASK_COLLISION,
        clGameDefs.cLAYERMASK_GROUND,
        clGameDefs.cLAYERMASK_SWIPE_CONTROL,
        clGameDefs.cLAYERMASK_CURVES,
        clGameDefs.cLAYERMASK_BRIDGE_TRIGGER,
        clGameDefs.cLAYERMASK_MARKER,
        clGameDefs.CLAYERMASK_PLATFORM_VISUAL,
        clGameDefs.cLAYERMASK_WALLS,
        clGameDefs.cLAYERMASK_ENEMY,
        clGameDefs.cLAYERMASK_BULLET,
        clGameDefs.cLAYERMASK_KEY,
        clGameDefs.cLAYERMASK_PICKUP,
        clGameDefs.cLAYERMASK_PICKUP_SOLID,
        clGameDefs.cLAYERMASK_PLAYER_TRIGGER,
        clGameDefs.cLAYERMASK_ENEMY_BULLET,
    ];

    /// <summary>Names every game layer (the game's start does it before any template is built).</summary>
    public static void Define()
    {
        for (int i = 0; i < cNAMES.Length; i++) LayerMask.Define(cFIRST_LAYER + i, cNAMES[i]);
    }
}
