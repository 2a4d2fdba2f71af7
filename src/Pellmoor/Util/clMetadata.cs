using Pellmoor.Engine;

namespace Pellmoor.Util;

/// <summary>Data only: what kind of item a level object stands for. No code reads it.</summary>
public sealed class clMetadata : Behaviour
{
    public enum eItemGenerateType { NONE = -1, RANDOM = 0, GOLD = 1, HEALTH_POTION = 2, BARREL = 3, CHEST = 4 }

    public eItemGenerateType generateItemType = eItemGenerateType.NONE;
    public bool useTransformRotationAsTargetAngle;
}
