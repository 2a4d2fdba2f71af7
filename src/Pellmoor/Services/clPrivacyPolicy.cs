/*
 * Listens from Start until OnDestroy and opens the page address held in the current settings.
 */
using Pellmoor.Core;
using Pellmoor.Engine;

namespace Pellmoor.Services;

/// <summary>Opens the advertising provider's privacy-policy page when "NTF_PRIVACY_POLICY" is posted.</summary>
public sealed class clPrivacyPolicy : Behaviour
{
    /// <summary>
    /// Registration passes only this name, no delegate, so the handler method must keep the same
    /// name.
    /// </summary>
    public const string cNTF_PRIVACY_POLICY = "NTF_PRIVACY_POLICY";

    protected override void Start() => clNotificationCenter.AddObserver(this, cNTF_PRIVACY_POLICY);

    protected override void OnDestroy() => clNotificationCenter.RemoveObserver(this, cNTF_PRIVACY_POLICY);

    public void NTF_PRIVACY_POLICY() => Application.OpenURL(clSettings.Current.pPrivacyPolicyPage);
}
