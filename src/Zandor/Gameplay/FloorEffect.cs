using System.Numerics;
using Engine;

namespace Zandor;

/// <summary>The damage effect of the floors that hurt: made under the obstacle, where the character is.</summary>
internal static class FloorEffect
{
    public static void Spawn(Template? template, Transform obstacle, Vector3 at)
    {
        if (template == null) return;
        var effect = template.Instantiate(obstacle);
        effect.Transform.Position = at;
    }
}
