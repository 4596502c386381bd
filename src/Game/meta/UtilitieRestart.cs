using Piper.Engine.Core;
using Piper.Engine.UI;

namespace Piper.Game.Meta;

/// <summary>Makes the button on its object a restart button: a click loads the scene afresh, back to the start screen.</summary>
public sealed class UtilitieRestart : Component
{
    public UIButton? restartButton;

    protected override void OnStart()
    {
        restartButton = gameObject.GetComponent<UIButton>();
        restartButton?.onClick.AddListener(Restart);
    }

    public void Restart() => Runtime.LoadScene(Runtime.SceneName ?? throw new InvalidOperationException("no scene is loaded"));
}
