using Piper.Engine.Core;
using Piper.Engine.UI;
using Piper.Game.Core;
using Piper.Game.UI;

namespace Piper.Game.Services;

/// <summary>
/// Covers the start screen until the player accepts the privacy policy, once per installation.
/// Accepting stores the consent, opens the start screen and grants the daily spin, which waits
/// for consent.
/// </summary>
public sealed class PrivacyPolicyOnStart : Component
{
    public string policyUrl = "";
    public UIButton? policyButton;
    public UIButton? acceptButton;

    protected override void OnCreate()
    {
        if (SaveManager.ReadInt(SaveManager.Keys.PrivacyPolicyOnStart, 0) != 0)
        {
            UIManager.Instance.ShowMenuPanel();
            gameObject.SetActive(false);
        }
        policyButton?.onClick.AddListener(OpenPolicy);
        acceptButton?.onClick.AddListener(AcceptPolicy);
    }

    public void OpenPolicy() => Links.Open(Runtime, policyUrl);

    public void AcceptPolicy()
    {
        SaveManager.Write(SaveManager.Keys.PrivacyPolicyOnStart, 1);
        UIManager.Instance.ShowMenuPanel();
        gameObject.SetActive(false);
        GameManager.Instance.CheckDailySpin();
    }
}
