using Engine;

namespace Zandor;

/// <summary>
/// Creates popups for the whole run. Made on first use from the built-in template "PopupManager"
/// (<see cref="PopupTemplates.Register"/>) and kept across scene changes, together with the
/// popups under its holder. A caller reads <see cref="OkPopup"/> or <see cref="YesNoPopup"/>,
/// optionally sets <see cref="BasePopup.ClosedEvent"/>, and calls its <c>Init</c>.
/// </summary>
public sealed class PopupManager : Component
{
    public const string TemplateName = "PopupManager";

    private static PopupManager? instance;

    /// <summary>The parent under which every popup is created.</summary>
    public Transform popupHolderTr = null!;

    public Template okPopupTemplate = null!;
    public Template yesNoPopupTemplate = null!;

    static PopupManager() => GameHost.RegisterStateReset(static () => instance = null);

    /// <summary>The manager, created from its template on first use (and again if it was destroyed).</summary>
    public static PopupManager Instance
    {
        get
        {
            if (instance.Exists()) return instance!;
            var created = Resources.LoadTemplate(TemplateName).Instantiate();
            instance = created.GetComponent<PopupManager>()
                ?? throw new InvalidOperationException($"Template \"{TemplateName}\" has no {nameof(PopupManager)} on its root.");
            SceneObject.DontDestroyOnLoad(created);
            return instance;
        }
    }

    /// <summary>Opens a new OK popup on top of the open ones; every read opens another.</summary>
    public OkPopup OkPopup => Create<OkPopup>(okPopupTemplate);

    /// <summary>Opens a new yes/no popup on top of the open ones; every read opens another.</summary>
    public YesNoPopup YesNoPopup => Create<YesNoPopup>(yesNoPopupTemplate);

    /// <summary>Destroys every open popup without closing it: no <see cref="BasePopup.ClosedEvent"/> runs.</summary>
    public void DeleteAll()
    {
        for (var i = 0; i < popupHolderTr.ChildCount; i++) SceneObject.Destroy(popupHolderTr.GetChild(i).SceneObject);
    }

    private T Create<T>(Template template) where T : BasePopup =>
        template.Instantiate(popupHolderTr).GetComponent<T>()
        ?? throw new InvalidOperationException($"Template \"{template.Name}\" has no {typeof(T).Name} on its root.");
}
