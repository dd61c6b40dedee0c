using Engine;
using Engine.Animation;
using Engine.Scenes;
using Engine.UI;

namespace Zandor;

/// <summary>
/// The transition curtain: a full-screen cover above every scene, made on first use from the
/// built-in template "TransitionManager" and kept for the whole run. Its animator's object is
/// the visible curtain, active only while the curtain closes, stays closed or opens.
/// </summary>
public sealed class TransitionManager : Component
{
    public const string TemplateName = "TransitionManager";
    public const string FadeOutState = "FadeOut";
    public const string FadeInState = "FadeIn";

    private static TransitionManager? instance;

    /// <summary>Drives the curtain with the states "FadeOut" (cover) and "FadeIn" (uncover).</summary>
    public Animator? animator;

    /// <summary>The curtain's loading label; part of its layout, which no code rewrites.</summary>
    public Text? loadingText;

    static TransitionManager() => GameHost.RegisterStateReset(static () => instance = null);

    /// <summary>The curtain, instantiated from its template and kept across scene loads on first use.</summary>
    public static TransitionManager Instance
    {
        get
        {
            if (instance.Exists()) return instance!;
            var root = Resources.LoadTemplate(TemplateName).Instantiate();
            SceneObject.DontDestroyOnLoad(root);
            instance = root.GetComponent<TransitionManager>()
                ?? throw new InvalidOperationException($"The template \"{TemplateName}\" has no {nameof(TransitionManager)} on its root object.");
            return instance;
        }
    }

    /// <summary>Closes the curtain; completes once the screen is covered.</summary>
    public static Task FadeOut() => Instance.Close();

    /// <summary>Opens the curtain; completes once it is open and hidden.</summary>
    public static Task FadeIn() => Instance.Open();

    /// <summary>Closes the curtain, then loads <paramref name="sceneName"/> in single mode; the curtain stays closed.</summary>
    public static async Task FadeOut(string sceneName)
    {
        await FadeOut();
        await SceneManager.LoadSceneAsync(sceneName, LoadSceneMode.Single);
    }

    private Animator Curtain => animator.Exists()
        ? animator!
        : throw new InvalidOperationException($"The transition curtain '{Name}' has no animator.");

    private async Task Close()
    {
        var curtain = Curtain;
        curtain.SceneObject.SetActive(true);
        curtain.Play(FadeOutState);
        await EndOfCurrentState(curtain);
    }

    private async Task Open()
    {
        var curtain = Curtain;
        curtain.Play(FadeInState);
        await EndOfCurrentState(curtain);
        curtain.SceneObject.SetActive(false);
    }

    /// <summary>The first frame in which the running animator's current state, whichever it is, has played once.</summary>
    private Task EndOfCurrentState(Animator curtain) =>
        Awaitable.WaitUntilAsync(() => curtain.IsInitialized && curtain.CurrentStateInfo.NormalizedTime >= 1, DestroyCancellationToken);
}
