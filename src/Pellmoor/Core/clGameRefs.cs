using System.Reflection;
using Pellmoor.Progression;

namespace Pellmoor.Core;

/// <summary>
/// The registry of the single managers and cameras: each puts itself (or is put by its creator) into its
/// slot, and every other part reaches it from here. Slots start empty. The class is partial so a slot can
/// sit beside the code of the manager it holds; every public static reference slot, wherever declared, is
/// cleared by <see cref="ResetAll"/>.
/// </summary>
public static partial class clGameRefs
{
    public static clProfileManager? pProfileManager;

    /// <summary>Empties every slot (hosts call it when they replace the world; tests for a clean slate).</summary>
    public static void ResetAll()
    {
        foreach (var field in typeof(clGameRefs).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (!field.IsInitOnly && !field.IsLiteral && !field.FieldType.IsValueType) field.SetValue(null, null);
    }
}
