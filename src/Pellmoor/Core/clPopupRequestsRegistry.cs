namespace Pellmoor.Core;

public static partial class clGameRefs
{
    /// <summary>Where popups are requested (the popup manager sets itself here when it initialises); empty until then.</summary>
    public static IPopupRequests? pPopupRequests;
}
