using System.Numerics;
using Pellmoor.Engine;

namespace Pellmoor.UI;

/// <summary>
/// Base of every full-screen menu the menu manager shows. The manager calls the four virtual steps when it brings
/// the screen in and takes it out; a screen may also put the dimming shadow behind itself.
/// </summary>
public class clSubMenu : Behaviour
{
    /// <summary>How far behind the screen (along the depth axis) its shadow goes.</summary>
    public const float cSHADOW_DEPTH_OFFSET = 10f;

    public clFadeShadow? pShadowInstance;

    public virtual void SpringInComponents() { }
    public virtual void SpringOutComponents() { }
    public virtual void RegisterObservers() { }
    public virtual void UnRegisterObservers() { }

    public void AttachShadow()
    {
        var template = clMenuManager.GetInstance()?.SubMenuShadowTemplate;
        if (template is null) return;
        var go = SceneObject.Instantiate(template);
        go.transform.position += new Vector3(0f, 0f, cSHADOW_DEPTH_OFFSET);
        pShadowInstance = go.GetComponent<clFadeShadow>();
    }

    public void RemoveShadow()
    {
        if (pShadowInstance.IsAlive()) pShadowInstance.RequestfadeOut();
    }
}
