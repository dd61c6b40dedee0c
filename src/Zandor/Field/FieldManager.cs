using Engine;

namespace Zandor;

/// <summary>
/// Builds the field of the current stage under itself from its list of field templates; stages
/// cycle through the list.
/// </summary>
public sealed class FieldManager : Component
{
    /// <summary>The stage layouts in play order; each template's root carries a <see cref="Zandor.FieldController"/>.</summary>
    public Template[] fields = [];

    private Transform tr = null!;

    /// <summary>The field built for the current stage.</summary>
    public FieldController FieldController { get; private set; } = null!;

    public int FieldCount => fields.Length;

    public void Initialize(int index)
    {
        if (fields.Length == 0) throw new InvalidOperationException($"{nameof(FieldManager)} on '{Name}' has no field templates: at least one is needed to build a stage.");
        tr = Transform;
        // a field left under the manager when the scene was made must not stay in the built scene
        SceneObject.Children(includeInactive: true).DestroyAll();
        var template = fields[IndexFor(index)];
        var field = template.Instantiate(tr);
        FieldController = field.GetComponent<FieldController>()
            ?? throw new InvalidOperationException($"Field template \"{template.Name}\" has no {nameof(Zandor.FieldController)} on its root.");
        FieldController.Initialize();
    }

    /// <summary>The template index for a stage index; a negative one counts back from the end instead of failing.</summary>
    public int IndexFor(int index) => (index % fields.Length + fields.Length) % fields.Length;
}
