using System.Collections;
using System.Numerics;
using Ludo.Platform;
using Ludo.Platform.Motion;

namespace Ludo.Client.Core;

/// <summary>
/// The first scene: the logo grows to full size while "LoadingScene" loads in the background, held;
/// once the logo has settled the loading scene takes over (after about a second).
/// </summary>
public class SplashScene : Component
{
    public const string SceneName = "SplashScene";

    public const float GrowDelay = 0.2f;
    public const float GrowTime = 0.28f;
    public const float HoldTime = 0.5f;

    /// <summary>The logo; its initial scale comes from the scene.</summary>
    public SceneObject? companyName;

    /// <summary>The background load of "LoadingScene".</summary>
    public AsyncOperation? asyncLoad;

    bool activationAllowed;

    protected override void Start()
    {
        var sequence = Tweens.Sequence();
        sequence.AppendInterval(GrowDelay);
        if (companyName is { } logo)
            sequence.Append(logo.transform.ScaleTo(Vector3.One, GrowTime).Ease(Ease.OutBack));
        else
            sequence.AppendInterval(GrowTime);
        sequence.AppendInterval(HoldTime);
        sequence.AppendCallback(AllowActivation);
        sequence.SetLink(gameObject);
        StartCoroutine(LoadScene());
    }

    void AllowActivation()
    {
        activationAllowed = true;
        if (asyncLoad != null)
            asyncLoad.allowSceneActivation = true;
    }

    IEnumerator LoadScene()
    {
        asyncLoad = SceneManager.LoadSceneAsync(LoadingScene.SceneName);
        asyncLoad.allowSceneActivation = activationAllowed;
        while (!asyncLoad.isDone)
            yield return null;
    }
}
