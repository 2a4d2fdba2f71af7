using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>Asks for the game's frame rate (60 per second) when it first runs.</summary>
public sealed class FrameRate : Behaviour
{
    protected override void Start() => Application.targetFrameRate = clGameDefs.cTARGET_FRAME_RATE;
}
