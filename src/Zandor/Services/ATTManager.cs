using Engine;
using Platform.Consent;

namespace Zandor;

/// <summary>
/// The tracking-consent step at boot. On Android there is none and <see cref="Initialize"/>
/// completes inside the call; on iOS it asks for consent and completes once the player has
/// answered, whatever the answer. Made from the template "ATTManager" and kept across scene changes.
/// </summary>
public sealed class ATTManager : Component
{
    public const string TemplateName = "ATTManager";

    private static ATTManager? instance;

    private Action? onIOSCompleted;

    static ATTManager() => GameHost.RegisterStateReset(static () => instance = null);

    /// <summary>The single manager, made from its template on first use and again when it was destroyed.</summary>
    public static ATTManager Instance
    {
        get
        {
            if (instance.Exists()) return instance!;
            var created = SceneObject.Instantiate(Resources.LoadTemplate(TemplateName));
            SceneObject.DontDestroyOnLoad(created);
            return instance = created.GetComponent<ATTManager>()
                ?? throw new InvalidOperationException($"The template \"{TemplateName}\" has no {nameof(ATTManager)} component.");
        }
    }

    /// <summary>The template the game registers with the built-in resources.</summary>
    public static Template CreateTemplate() => new(TemplateName, static root => root.AddComponent<ATTManager>());

    /// <summary>Runs <paramref name="onCompleted"/> once the consent step is over: at once except on iOS.</summary>
    public void Initialize(Action onCompleted)
    {
        ArgumentNullException.ThrowIfNull(onCompleted);
        if (Application.Platform != RuntimePlatform.IPhonePlayer)
        {
            onCompleted();
            return;
        }
        onIOSCompleted = onCompleted;
        TrackingConsent.RequestAuthorization(_ => OnTrackingAnswered());
    }

    /// <summary>The iOS answer has arrived: the waiting continuation runs, once.</summary>
    public void OnTrackingAnswered()
    {
        var callback = onIOSCompleted;
        onIOSCompleted = null;
        callback?.Invoke();
    }
}
