using System.Numerics;
using Engine.Rendering;

namespace Engine.Cameras;

/// <summary>
/// On the real camera's object: each frame, after the late updates, shows the live
/// <see cref="VirtualCamera"/> (enabled, highest priority, latest enabled among equals), blending
/// from the previous view over the blend for that pair, then adds the shake an
/// <see cref="ImpulseListener"/> on this object hears. Writes the transform's position and
/// rotation and the camera's field of view.
/// </summary>
public sealed class CameraBrain : Component
{
    private static readonly List<CameraBrain> brains = [];
    private readonly List<(VirtualCamera? From, VirtualCamera? To, CameraBlend Blend)> blends = [];
    private VirtualCamera? blendSource;
    private CameraState blendSourceState;
    private CameraBlend blend;
    private float blendElapsed;
    private bool blending;
    private Vector3 restPosition;
    private Vector3 writtenPosition;
    private bool wroteRest;

    /// <summary>The blend used between two views when no pair override matches.</summary>
    public CameraBlend DefaultBlend { get; set; } = new(CameraBlendStyle.EaseInOut, 2f);

    /// <summary>The view being shown, or blended to; null while no virtual camera is enabled.</summary>
    public VirtualCamera? ActiveVirtualCamera { get; private set; }

    public bool IsBlending => blending;

    /// <summary>The view written to the camera this frame, before the shake.</summary>
    public CameraState State { get; private set; }

    /// <summary>
    /// Blend used from <paramref name="from"/> to <paramref name="to"/> (null for any camera). An exact pair
    /// wins over "from any", which wins over "to any", which wins over <see cref="DefaultBlend"/>.
    /// </summary>
    public void SetBlend(VirtualCamera? from, VirtualCamera? to, CameraBlend blend)
    {
        for (var i = 0; i < blends.Count; i++)
            if (blends[i].From == from && blends[i].To == to)
            {
                blends[i] = (from, to, blend);
                return;
            }
        blends.Add((from, to, blend));
    }

    /// <summary>The blend from one view to another, after the overrides.</summary>
    public CameraBlend GetBlend(VirtualCamera from, VirtualCamera to)
    {
        CameraBlend? fromAny = null, toAny = null;
        foreach (var (f, t, b) in blends)
        {
            if (f == from && t == to) return b;
            if (f == from && t == null) fromAny ??= b;
            if (f == null && t == to) toAny ??= b;
        }
        return fromAny ?? toAny ?? DefaultBlend;
    }

    protected override void OnEnable() => brains.Add(this);

    protected override void OnDisable() => brains.Remove(this);

    /// <summary>The late-update system: moves the virtual cameras, then every brain's camera.</summary>
    internal static void UpdateAll()
    {
        var dt = Time.DeltaTime;
        var now = Time.TimeAsDouble;
        CameraImpulses.Prune(now);
        var cameras = VirtualCamera.All;
        for (var i = 0; i < cameras.Count; i++) cameras[i].UpdateState(dt);
        for (var i = 0; i < brains.Count; i++) brains[i].Step(dt, now);
    }

    internal static void ResetAll()
    {
        brains.Clear();
        VirtualCamera.ResetAll();
        CameraImpulses.Reset();
    }

    private void Step(float dt, double now)
    {
        var live = PickLive();
        if (live != ActiveVirtualCamera) SwitchTo(live);
        else if (blending) blendElapsed += dt;

        var tr = Transform;
        var shake = Shake(now);
        if (ActiveVirtualCamera == null)
        {
            // nothing to show: the camera stays where it was put, shaken about that spot
            if (!wroteRest || tr.Position != writtenPosition) restPosition = tr.Position;
            tr.Position = writtenPosition = restPosition + shake;
            wroteRest = true;
            return;
        }

        var target = ActiveVirtualCamera.State;
        if (blending)
        {
            if (blendSource.Exists()) blendSourceState = blendSource!.State;
            // summed frame times fall a hair short of the duration; that is the end too
            if (blendElapsed >= blend.Duration - 1e-4f) blending = false;
            else target = CameraState.Lerp(blendSourceState, target, blend.Evaluate(blendElapsed));
        }
        State = target;
        tr.SetPositionAndRotation(target.Position + shake, target.Rotation);
        wroteRest = false;
        if (GetComponent<Camera>() is { } camera) camera.FieldOfView = target.FieldOfView;
    }

    private void SwitchTo(VirtualCamera? live)
    {
        var previous = ActiveVirtualCamera;
        ActiveVirtualCamera = live;
        blendElapsed = 0f;
        if (previous == null || live == null)
        {
            blending = false;
            return;
        }
        // a blend interrupted mid-way continues from where the view is now
        blendSourceState = blending ? State : previous.State;
        blendSource = blending ? null : previous;
        blend = GetBlend(previous, live);
        blending = !blend.IsCut;
    }

    private static VirtualCamera? PickLive()
    {
        VirtualCamera? best = null;
        var cameras = VirtualCamera.All;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (best == null || c.Priority > best.Priority || (c.Priority == best.Priority && c.ActivationOrder > best.ActivationOrder)) best = c;
        }
        return best;
    }

    private Vector3 Shake(double now) =>
        GetComponent<ImpulseListener>() is { IsActiveAndEnabled: true } listener
            ? CameraImpulses.Sum(listener.ChannelMask, now) * listener.Gain
            : Vector3.Zero;
}
