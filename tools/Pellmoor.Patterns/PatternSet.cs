namespace Pellmoor.Patterns;

/// <summary>One step as the game stores it: the step instruction and its parameters, and per node slot an instruction and three parameters.</summary>
internal sealed record Step(int Instruction, int Param1, int Param2, int[] Nodes, int[] A, int[] B, int[] C);

/// <summary>The whole pattern table: blocks (easy, medium, hard, coins, tutorial) of patterns, each an array of steps in stored order.</summary>
internal sealed class PatternSet
{
    public static readonly string[] BlockNames = ["EASY", "MEDIUM", "HARD", "COINS", "TUTORIAL"];

    public List<List<Step[]>> Blocks { get; } = new();

    public int StepCount => Blocks.Sum(b => b.Sum(p => p.Length));
}
