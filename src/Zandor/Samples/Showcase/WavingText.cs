/*
 * Rebuilds the text's quads each frame and shifts them from that fresh layout, so offsets do not
 * pile up; disabling rebuilds once more to drop the last shift.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Zandor.Samples.Showcase;

/// <summary>Bounces the characters of the text on its object in a wave that travels along the line.</summary>
public sealed class WavingText : Component
{
    public float height = 14f;
    public float speed = 6f;
    /// <summary>
    /// Radians by which each character lags the one before; 0.55 spreads a full wave over about 11
    /// characters.
    /// </summary>
    public float spacing = 0.55f;

    private Text? text;
    private float time;

    protected override void Awake() => text = GetComponent<Text>();

    protected override void OnEnable() => time = 0;

    protected override void OnDisable() => text?.RebuildQuads();

    protected override void Update()
    {
        if (text == null) return;
        text.RebuildQuads();
        var quads = text.Quads;
        for (var i = 0; i < quads.CharacterCount; i++)
        {
            if (!quads[i].IsVisible) continue;
            // Clamping the sine's negative half keeps characters on the line between hops; at time
            // 0.5, index 2 gives sin(3 - 1.1) ≈ 0.95.
            var lift = MathF.Max(0, MathF.Sin(time * speed - i * spacing));
            quads[i].Offset(new Vector2(0, lift * height));
        }
        time += Time.DeltaTime;
    }
}
