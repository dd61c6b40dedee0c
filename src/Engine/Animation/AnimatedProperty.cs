using Engine.Rendering;

namespace Engine.Animation;

/// <summary>
/// A float on an object that a clip's curve drives: a transform component, a renderer's material
/// property, or any component value through <see cref="Of{T}"/>.
/// </summary>
public abstract class AnimatedProperty
{
    private protected AnimatedProperty(string name) => Name = name;

    /// <summary>A readable name for logs.</summary>
    public string Name { get; }

    public static readonly AnimatedProperty LocalPositionX = Of<Transform>("LocalPosition.x", static (t, v) => t.LocalPosition = t.LocalPosition with { X = v });
    public static readonly AnimatedProperty LocalPositionY = Of<Transform>("LocalPosition.y", static (t, v) => t.LocalPosition = t.LocalPosition with { Y = v });
    public static readonly AnimatedProperty LocalPositionZ = Of<Transform>("LocalPosition.z", static (t, v) => t.LocalPosition = t.LocalPosition with { Z = v });
    public static readonly AnimatedProperty LocalScaleX = Of<Transform>("LocalScale.x", static (t, v) => t.LocalScale = t.LocalScale with { X = v });
    public static readonly AnimatedProperty LocalScaleY = Of<Transform>("LocalScale.y", static (t, v) => t.LocalScale = t.LocalScale with { Y = v });
    public static readonly AnimatedProperty LocalScaleZ = Of<Transform>("LocalScale.z", static (t, v) => t.LocalScale = t.LocalScale with { Z = v });
    public static readonly AnimatedProperty LocalEulerX = new EulerAngleProperty(0);
    public static readonly AnimatedProperty LocalEulerY = new EulerAngleProperty(1);
    public static readonly AnimatedProperty LocalEulerZ = new EulerAngleProperty(2);

    /// <summary>A float material property (such as "_Alpha") set through the renderer's property block, so the shared material stays untouched.</summary>
    public static AnimatedProperty RendererFloat(string propertyName) => new RendererFloatProperty(propertyName);

    /// <summary>Any float of the first component of type <typeparamref name="T"/> on the animated object, e.g. a canvas group's alpha.</summary>
    public static AnimatedProperty Of<T>(string name, Action<T, float> setter) where T : class => new ComponentProperty<T>(name, setter);

    /// <summary>Resolves the setter on <paramref name="target"/>; null when the object lacks what the property needs.</summary>
    internal abstract Action<float>? Bind(SceneObject target, ClipBinding binder);

    public override string ToString() => Name;

    private sealed class ComponentProperty<T>(string name, Action<T, float> setter) : AnimatedProperty(name) where T : class
    {
        internal override Action<float>? Bind(SceneObject target, ClipBinding binder)
        {
            var component = target.GetComponent<T>();
            if (component == null) return null;
            return value => setter(component, value);
        }
    }

    private sealed class RendererFloatProperty(string propertyName) : AnimatedProperty(propertyName)
    {
        private readonly int id = ShaderProperty.ToId(propertyName);

        internal override Action<float>? Bind(SceneObject target, ClipBinding binder)
        {
            var renderer = target.GetComponent<Renderer>();
            if (renderer == null) return null;
            var block = renderer.PropertyBlock;
            return value => block.SetFloat(id, value);
        }
    }

    /// <summary>
    /// One Euler axis. The three axes of a transform share one cached angle set that is written as a
    /// rotation once per sample, so angles past 360 or at 90 degrees pitch survive the round trip.
    /// </summary>
    private sealed class EulerAngleProperty(int axis) : AnimatedProperty("LocalEulerAngles." + "xyz"[axis])
    {
        internal override Action<float>? Bind(SceneObject target, ClipBinding binder)
        {
            var euler = binder.EulerOf(target.Transform);
            return axis switch
            {
                0 => value => euler.Angles = euler.Angles with { X = value },
                1 => value => euler.Angles = euler.Angles with { Y = value },
                _ => value => euler.Angles = euler.Angles with { Z = value },
            };
        }
    }
}
