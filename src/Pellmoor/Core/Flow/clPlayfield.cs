using Pellmoor.Engine;

namespace Pellmoor.Core;

/// <summary>
/// The "Playfield" object: one parent folder per kind of game element, so effects and projectiles can be
/// collected and cleared together between levels.
/// </summary>
public sealed class clPlayfield : Behaviour
{
    /// <summary>The nine folders, set in the template.</summary>
    public struct clTransform
    {
        public Transform? pPlayers;
        public Transform? pPlatforms;
        public Transform? pItems;
        public Transform? pBarriers;
        public Transform? pHazards;
        public Transform? pEnemies;
        public Transform? pProps;
        public Transform? pProjectiles;
        public Transform? pParticles;
    }

    public Transform? pTransform;
    public clTransform pFolder;

    protected override void Awake() => pTransform = transform;

    public Transform? mGetParentFolder(int aType) => aType switch
    {
        clGameDefs.cGAME_ELEMENT_PLAYER => pFolder.pPlayers,
        clGameDefs.cGAME_ELEMENT_PLATFORM => pFolder.pPlatforms,
        clGameDefs.cGAME_ELEMENT_ITEM => pFolder.pItems,
        clGameDefs.cGAME_ELEMENT_BARRIER => pFolder.pBarriers,
        clGameDefs.cGAME_ELEMENT_HAZARD => pFolder.pHazards,
        clGameDefs.cGAME_ELEMENT_ENEMY => pFolder.pEnemies,
        clGameDefs.cGAME_ELEMENT_PROP => pFolder.pProps,
        clGameDefs.cGAME_ELEMENT_PROJECTILE => pFolder.pProjectiles,
        clGameDefs.cGAME_ELEMENT_PARTICLE => pFolder.pParticles,
        _ => null,
    };

    public void mEnabled(bool aEnabled) => gameObject.SetActive(aEnabled);

    /// <summary>Clears what play left in the effect folders (projectiles and particles); the others are untouched.</summary>
    public void mReset()
    {
        DestroyChildren(pFolder.pProjectiles);
        DestroyChildren(pFolder.pParticles);
    }

    private static void DestroyChildren(Transform? folder)
    {
        if (folder is null) return;
        for (int i = folder.childCount - 1; i >= 0; i--) Destroy(folder.GetChild(i).gameObject);
    }
}
