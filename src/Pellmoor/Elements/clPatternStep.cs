using Pellmoor.Engine;

namespace Pellmoor.Elements;

/// <summary>Authoring marker for laying out pattern nodes in a scene; it does nothing in a running game.</summary>
public sealed class clPatternStep : Behaviour
{
    public int patternInstruction = clPatternDefs.PI_NOP;
    public int paramA;
    public int paramB;
}
