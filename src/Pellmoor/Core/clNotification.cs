using System.Collections;
using Pellmoor.Engine;

namespace Pellmoor.Core;

/// <summary>One posted message: who posted it, its name and an optional table of data.</summary>
public sealed class clNotification
{
    /// <summary>The component that posted it (may be absent).</summary>
    public Component? pSender;
    public string pName;
    /// <summary>Optional data; keys in use are "dataStr", "dataStr2" (texts) and "result" (an int).</summary>
    public Hashtable? pData;

    public clNotification(Component? aSender, string aName, Hashtable? aData = null)
    {
        pSender = aSender;
        pName = aName;
        pData = aData;
    }
}
