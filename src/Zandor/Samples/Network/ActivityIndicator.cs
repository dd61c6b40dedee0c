using Engine;
using Engine.UI;
using Nimbo.Network;

namespace Zandor.Samples.Network;

/// <summary>Shows a pulsing dot and a caption while the network manager has a request in flight.</summary>
public sealed class ActivityIndicator : Component
{
    private const float PulsesPerSecond = 2;

    public Image dot = null!;
    public Text caption = null!;

    /// <summary>Whether the indicator shows, as of this frame.</summary>
    public bool IsShowing { get; private set; }

    protected override void Start() => Show(false);

    protected override void Update()
    {
        var loading = NetworkManager.IsLoading;
        if (loading != IsShowing) Show(loading);
        if (!loading) return;
        var phase = 0.5f + 0.5f * MathF.Sin(Time.UnscaledTime * PulsesPerSecond * 2 * MathF.PI);
        dot.Color = new Color(1f, 0.86f, 0.3f, 0.35f + 0.65f * phase);
    }

    private void Show(bool on)
    {
        IsShowing = on;
        dot.Enabled = on;
        caption.Enabled = on;
    }
}
