/*
 * Turns the items table into a searchable list. Start builds one button per item and then only
 * switches rows on and off: each change of the search text runs Filter, which activates the
 * matching rows and rewrites the count. A tap on a row passes its item to Show, which fills the
 * detail text.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using R3;

namespace Zandor.Samples.MasterTable;

/// <summary>Runs the master table sample: a row per item, filtered as the search text changes, the picked item's details below.</summary>
public sealed class MasterTableDirector : Component
{
    public const string PickMessage = "Tap an item to see its row.";
    private const float RowHeight = 64;

    public InputField search = null!;
    public Text count = null!;
    public VerticalLayoutGroup list = null!;
    public Text detail = null!;

    /// <summary>
    /// The row's active state is the only record of the last search; ShownItems reads its answer
    /// from it.
    /// </summary>
    private readonly List<(ItemDefinition Item, SceneObject Row)> rows = [];

    public ItemTable Table { get; private set; } = null!;

    /// <summary>The items whose rows show, in table order.</summary>
    public IEnumerable<ItemDefinition> ShownItems => rows.Where(static r => r.Row.ActiveSelf).Select(static r => r.Item);

    protected override void Start()
    {
        // Throws InvalidDataException when the resource is missing or malformed, before any row is
        // built.
        Table = ItemTable.Load();
        foreach (var item in Table.Rows)
        {
            var button = UiFactory.CreateButton($"Item {item.Id}", list.Transform, Describe(item), 28);
            button.RectTransform.SizeDelta = new Vector2(0, RowHeight);
            var label = button.GetComponentInChildren<Text>()!;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RichText = false;
            label.RectTransform.Stretch(new Vector2(20, 0), new Vector2(-20, 0));
            SampleScreen.Clicks(button).Subscribe(_ => Show(item)).AddTo(this);
            rows.Add((item, button.SceneObject));
        }
        search.OnValueChanged.Subscribe(Filter).AddTo(this);
        // Runs once by hand, after the rows exist, so the count is right before anything is typed.
        Filter(search.Value);
    }

    private void Filter(string query)
    {
        var cleaned = ItemTable.CleanQuery(query);
        var shown = 0;
        foreach (var (item, row) in rows)
        {
            var match = ItemTable.Matches(item, cleaned);
            row.SetActive(match);
            if (match) shown++;
        }
        // Laid out after the switching so that the remaining rows close up.
        list.Layout();
        // Compared with the trimmed query, so surrounding spaces alone bring up no note.
        var note = cleaned == query.Trim() ? "" : $" for \"{cleaned}\" (symbols, emoji and tags left out)";
        count.Value = $"{shown} of {rows.Count} items{note}";
    }

    /// <summary>
    /// The invariant culture keeps the decimal point everywhere: a weight of 1.5 prints as 1.5 and
    /// 2 as 2.
    /// </summary>
    private void Show(ItemDefinition item) => detail.Value = string.Create(CultureInfo.InvariantCulture,
        $"#{item.Id} {item.Name}\n{item.Category} · {item.Price} coins · {item.Weight:0.##} kg{(item.Stackable ? " · stacks" : "")}\n{item.Description}");

    private static string Describe(ItemDefinition item) => string.Create(CultureInfo.InvariantCulture, $"#{item.Id}  {item.Name}  ·  {item.Category}");
}
