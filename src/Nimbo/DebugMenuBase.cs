using Engine;
using Engine.UI;
using R3;

namespace Nimbo;

/// <summary>
/// The in-game debug menu: a scrolled list of groups, each a header that folds its rows, where
/// developer code registers buttons and tuned values. Made from an object template on the first
/// <see cref="Show(string)"/> and kept across scene changes; when it is destroyed every value goes
/// back to where it was when its row was added.
/// </summary>
public abstract class DebugMenuBase : Component
{
    public const string DefaultPath = "DebugMenu";

    private static readonly TimeSpan ButtonInterval = TimeSpan.FromSeconds(0.5);
    private static DebugMenuBase? instance;

    public bool isContentExpand = true;
    public Template? headerTemplate;
    public Template? buttonContentTemplate;
    public Template? intContentTemplate;
    public Template? floatContentTemplate;
    public Template? boolContentTemplate;
    public ScrollRect? scrollRect;
    public Button? closeButton;
    public Button? resetButton;

    private readonly Dictionary<string, List<DebugMenuContentBase>> contentGroupDictionary = [];

    static DebugMenuBase() => GameHost.RegisterStateReset(static () => instance = null);

    /// <summary>The menu once shown, until it is destroyed.</summary>
    public static DebugMenuBase? Instance => instance.Exists() ? instance : null;

    /// <summary>The groups by key, each with its rows in the order they were added.</summary>
    public IReadOnlyDictionary<string, List<DebugMenuContentBase>> Groups => contentGroupDictionary;

    /// <summary>Makes the menu from the template named <paramref name="path"/> on first use, and shows it.</summary>
    public static DebugMenuBase Show(string path = DefaultPath)
    {
        if (!instance.Exists())
        {
            var created = SceneObject.Instantiate(Resources.LoadTemplate(path));
            instance = created.GetComponent<DebugMenuBase>()
                ?? throw new InvalidOperationException($"The template \"{path}\" has no debug menu component.");
            instance.Init();
            SceneObject.DontDestroyOnLoad(created);
        }
        instance!.Show();
        return instance;
    }

    public void Show() => SceneObject.SetActive(true);

    public void Hide() => SceneObject.SetActive(false);

    /// <summary>Wires the close and reset buttons; each takes one click per half second.</summary>
    public virtual void Init()
    {
        closeButton!.OnClick.ThrottleFirst(ButtonInterval).Subscribe(this, static (_, menu) => menu.Hide()).AddTo(this);
        resetButton!.OnClick.ThrottleFirst(ButtonInterval).Subscribe(this, static (_, menu) => menu.ResetValue()).AddTo(this);
    }

    /// <summary>Adds an empty group under a header "■label" and gives its key (the label); a label already used is an error.</summary>
    public string AddGroup(string label)
    {
        var rows = new List<DebugMenuContentBase>();
        contentGroupDictionary.Add(label, rows);
        var header = Create<DebugMenuHeader>(headerTemplate);
        header.Init("■" + label);
        header.OnClickAsObservable.Subscribe(rows, static (_, list) =>
        {
            // the first row decides: all rows take the opposite of its state
            if (list.Count == 0) return;
            var show = !list[0].SceneObject.ActiveSelf;
            foreach (var row in list) row.SceneObject.SetActive(show);
        }).AddTo(this);
        return label;
    }

    public void AddButtonContent(string key, string label, Action onClick)
    {
        var rows = contentGroupDictionary[key];
        var row = Create<DebugMenuButtonContent>(buttonContentTemplate);
        row.Init(Indent(label), onClick);
        Append(rows, row);
    }

    public void AddIntContent(string key, string label, DebugMenuIntContent.GetParamDelegate getDelegate, DebugMenuIntContent.SetParamDelegate setDelegate, int min, int max)
    {
        var rows = contentGroupDictionary[key];
        var row = Create<DebugMenuIntContent>(intContentTemplate);
        row.Init(Indent(label), getDelegate, setDelegate, min, max);
        Append(rows, row);
    }

    public void AddFloatContent(string key, string label, DebugMenuFloatContent.GetParamDelegate getDelegate, DebugMenuFloatContent.SetParamDelegate setDelegate, float min, float max)
    {
        var rows = contentGroupDictionary[key];
        var row = Create<DebugMenuFloatContent>(floatContentTemplate);
        row.Init(Indent(label), getDelegate, setDelegate, min, max);
        Append(rows, row);
    }

    public void AddBoolContent(string key, string label, DebugMenuBoolContent.GetParamDelegate getDelegate, DebugMenuBoolContent.SetParamDelegate setDelegate)
    {
        var rows = contentGroupDictionary[key];
        var row = Create<DebugMenuBoolContent>(boolContentTemplate);
        row.Init(Indent(label), getDelegate, setDelegate);
        Append(rows, row);
    }

    /// <summary>Puts every row of every group back to its starting value.</summary>
    public void ResetValue()
    {
        foreach (var rows in contentGroupDictionary.Values)
            foreach (var row in rows) row.ResetValue();
    }

    protected override void OnDestroy()
    {
        ResetValue();
        if (ReferenceEquals(instance, this)) instance = null;
    }

    private static string Indent(string label) => "  " + label;

    private T Create<T>(Template? template) where T : Component =>
        SceneObject.Instantiate(template ?? throw new InvalidOperationException($"The debug menu has no template for {typeof(T).Name}."), scrollRect!.Content!.Transform).GetComponent<T>()
            ?? throw new InvalidOperationException($"The template \"{template.Name}\" has no {typeof(T).Name}.");

    private void Append(List<DebugMenuContentBase> rows, DebugMenuContentBase row)
    {
        row.SceneObject.SetActive(isContentExpand);
        rows.Add(row);
    }
}
