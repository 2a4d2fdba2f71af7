using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.Progression;

/// <summary>One block of a <see cref="clSwipeControl"/> carousel: its place in the list, its size and where it sits under the cursor.</summary>
public sealed class clSwipeControlBlock : Behaviour
{
    /// <summary>Editor drawing only.</summary>
    public bool showSceneViewGizmos = true;
    /// <summary>Position in the carousel's list.</summary>
    public int index;
    public Vector2 blockSize;
    /// <summary>Its local position under the cursor, as the last layout put it.</summary>
    public Vector3 originalPosition;
}
