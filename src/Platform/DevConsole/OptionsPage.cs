using System.ComponentModel;
using Component = Engine.Component;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine;
using Engine.UI;
using R3;

namespace Platform.DevConsole;

/// <summary>
/// The options page: for every registered container, under a header per category, a button per
/// public parameterless operation and a control per public property, labelled by
/// <see cref="DisplayNameAttribute"/> and ordered by <see cref="SortAttribute"/>. Controls show the
/// property's value again when the container reports a change of it.
/// </summary>
public sealed class OptionsPage
{
    private readonly RectTransform content;
    private readonly Component owner;
    private readonly List<OptionControl> controls = [];
    private readonly List<(object Container, PropertyChangedEventHandler Handler)> listened = [];
    private readonly List<SceneObject> built = [];
    private readonly List<(string Label, Button Button)> buttons = [];
    private int builtVersion = -1;

    internal OptionsPage(RectTransform page, Component owner)
    {
        this.owner = owner;
        var scroll = ConsoleUi.ScrollView("Options", page.Transform, out content, 6);
        scroll.Viewport.Stretch();
        Refresh();
    }

    /// <summary>The labels of the operation buttons, in page order, with their buttons.</summary>
    public IReadOnlyList<(string Label, Button Button)> Buttons => buttons;

    /// <summary>The property controls, in page order.</summary>
    public IReadOnlyList<OptionControl> Controls => controls;

    /// <summary>Builds the page again if the containers changed, and shows the values of changed properties.</summary>
    internal void Refresh()
    {
        if (builtVersion != DevConsole.OptionsVersion) Build();
        foreach (var control in controls) control.ShowIfChanged();
    }

    private void Build()
    {
        builtVersion = DevConsole.OptionsVersion;
        foreach (var (container, handler) in listened) ((INotifyPropertyChanged)container).PropertyChanged -= handler;
        listened.Clear();
        foreach (var o in built) SceneObject.Destroy(o);
        built.Clear();
        controls.Clear();
        buttons.Clear();
        foreach (var container in DevConsole.OptionContainers) Add(container);
    }

    private void Add(object container)
    {
        var type = container.GetType();
        var members = new List<(MemberInfo Member, int Priority, string Category)>();
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly))
            if (!method.IsSpecialName && !method.IsGenericMethodDefinition && method.GetParameters().Length == 0)
                members.Add((method, PriorityOf(method), CategoryOf(method)));
        foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            if (property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
                members.Add((property, PriorityOf(property), CategoryOf(property)));
        // by category (in the order each first appears), then priority, then declaration order
        var categories = members.Select(m => m.Category).Distinct().ToList();
        var ordered = members.OrderBy(m => categories.IndexOf(m.Category)).ThenBy(m => m.Priority).ThenBy(m => m.Member.MetadataToken);
        var byName = new Dictionary<string, OptionControl>();
        string? category = null;
        foreach (var (member, _, memberCategory) in ordered)
        {
            if (memberCategory != category)
            {
                category = memberCategory;
                var header = ConsoleUi.Text("Category " + category, content.Transform, category, 15, TextAnchor.LowerLeft, ConsoleUi.Dim);
                header.RectTransform.SizeDelta = new Vector2(0, 28);
                built.Add(header.SceneObject);
            }
            if (member is MethodInfo method) AddButton(container, method);
            else if (OptionControl.Create(container, (PropertyInfo)member, LabelOf(member), content.Transform, owner) is { } control)
            {
                controls.Add(control);
                built.Add(control.Root);
                byName[member.Name] = control;
            }
        }
        if (container is INotifyPropertyChanged notifying)
        {
            PropertyChangedEventHandler handler = (_, e) =>
            {
                if (e.PropertyName != null && byName.TryGetValue(e.PropertyName, out var control)) control.MarkChanged();
            };
            notifying.PropertyChanged += handler;
            listened.Add((container, handler));
        }
    }

    private void AddButton(object container, MethodInfo method)
    {
        var label = LabelOf(method);
        var button = ConsoleUi.Button(method.Name, content.Transform, label);
        button.RectTransform.SizeDelta = new Vector2(0, ConsoleUi.RowHeight);
        // the operation's own exception ends the click as any click handler's would, unwrapped
        button.OnClick.Subscribe(_ => method.Invoke(container, BindingFlags.DoNotWrapExceptions, null, null, CultureInfo.InvariantCulture)).AddTo(owner);
        built.Add(button.SceneObject);
        buttons.Add((label, button));
    }

    private static string LabelOf(MemberInfo member) => member.GetCustomAttribute<DisplayNameAttribute>(inherit: true)?.DisplayName ?? member.Name;

    private static int PriorityOf(MemberInfo member) => member.GetCustomAttribute<SortAttribute>(inherit: true)?.Priority ?? 0;

    private static string CategoryOf(MemberInfo member) =>
        member.GetCustomAttribute<CategoryAttribute>(inherit: true)?.Category ?? member.DeclaringType?.Name ?? "";
}
