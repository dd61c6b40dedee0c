using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor;

/// <summary>
/// Bounces the characters of the text on its object in a wave that travels along it: each
/// character rises and falls through half a sine wave and rests for the other half, neighbours lag
/// by <see cref="cycle"/> waves, and with <see cref="cycleOffset"/> n a character also rests in
/// every wave whose number is not a multiple of n. Starts again from rest each time it is enabled.
/// </summary>
public sealed class TextOffsetAnime : Component
{
    private const float TwoPi = 6.2831855f;

    /// <summary>Phase speed, radians per second.</summary>
    public float speed = 8f;

    /// <summary>Full displacement of a character at the crest, in the text's local units.</summary>
    public Vector3 positionOffset = new(0, 50, 0);

    /// <summary>Phase step between neighbouring characters, in whole waves.</summary>
    public float cycle = -0.15f;

    /// <summary>Phase offset in whole waves, and the rest pattern.</summary>
    public int cycleOffset = 2;

    /// <summary>Seconds since the component was last enabled.</summary>
    public float time;

    private Text? text;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable() => time = 0;

    // the text keeps its laid-out places once the wave stops
    protected override void OnDisable() => text?.RebuildQuads();

    // late, so the quads start from a layout that this frame's updates have already changed
    protected override void LateUpdate()
    {
        if (text == null) return;
        text.RebuildQuads();
        var quads = text.Quads;
        var lift = new Vector2(positionOffset.X, positionOffset.Y);
        for (var i = 0; i < quads.CharacterCount; i++)
        {
            ref var quad = ref quads[i];
            if (!quad.IsVisible) continue;
            var phase = MathF.Abs(time * speed + cycleOffset * TwoPi + cycle * i * TwoPi);
            if (cycleOffset > 0 && (int)(phase / TwoPi) % cycleOffset != 0) continue;
            var s = MathF.Max(MathF.Sin(phase % TwoPi), 0f);
            quad.Offset(lift * s);
        }
        time += Time.DeltaTime;
    }
}
