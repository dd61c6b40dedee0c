/*
 * Shows a few bundle assets for a while and then gives them back. Start checks the configuration
 * and fetches the manifest, and LoadAssets then begins two independent loads: the icon textures,
 * and the checker texture followed by the crate template. ShowCrates ends the second load by
 * setting releaseAt, the time Update polls for. Release runs from Update or from OnDestroy,
 * whichever comes first, and IsReleased keeps it to one run. Every stage and failure goes through
 * Report, which keeps the lines and redraws the status text.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Nimbo.AssetBundle;
using R3;

namespace Zandor.Samples.Bundles;

/// <summary>Loads the sample scene's assets through the asset loader, shows them, and releases them after a while.</summary>
public sealed class BundlesDirector : Component
{
    public Text? status;
    public Image[] icons = [];

    private readonly List<IDisposable> held = [];
    private readonly List<string> lines = [];
    private Crate? cratePool;
    /// <summary>
    /// Infinity means no release is due: until ShowCrates sets a real time the comparison in Update
    /// stays false, so after a failed crate load only OnDestroy releases.
    /// </summary>
    private float releaseAt = float.PositiveInfinity;

    /// <summary>What has been loaded and released so far, one line each.</summary>
    public IReadOnlyList<string> Lines => lines;

    /// <summary>Crates handed out by the template's pool.</summary>
    public int CratesShown { get; private set; }

    public bool IsReleased { get; private set; }

    protected override void Start()
    {
        if (AssetBundleConfig.Problem is { } problem)
        {
            Report(problem);
            return;
        }
        Report(AssetBundleConfig.LoadType == LoadType.Network ? $"from the server {AssetBundleUtil.ResourceServerAddress}" : "from the streaming-assets folder");
        AssetLoader.Initialize(LoadAssets, e => Report($"manifest failed: {e.ErrorType}"));
    }

    protected override void Update()
    {
        if (!IsReleased && Time.TimeSinceStart >= releaseAt) Release();
    }

    protected override void OnDestroy()
    {
        if (!IsReleased) Release();
    }

    private void LoadAssets()
    {
        var textures = ResourceLoader.ToRefCountLoader(ResourceLoader.CreateFromAssetLoader<Texture2D>("ui/icons"));
        held.Add(textures);
        textures.LoadAsync(["star", "gradient"]).Subscribe(handles =>
        {
            for (var i = 0; i < handles.Length && i < icons.Length; i++)
            {
                // A texture that answered null leaves its icon disabled, and nothing is held for
                // it.
                if (handles[i] is not { } handle) continue;
                held.Add(handle);
                icons[i].Sprite = new Sprite(handle.Value, new Rect(0, 0, handle.Value.Width, handle.Value.Height));
                icons[i].Enabled = true;
            }
            Report($"ui/icons: star and gradient ({handles[0]?.Value.Width}x{handles[0]?.Value.Height})");
        }, Failed("ui/icons")).AddTo(this);

        // The loads are nested because ShowCrates needs both results; if either fails, its bundle
        // is reported and no crate appears.
        AssetLoader.LoadAsObservable<Texture2D>("textures/shared", "checker").Subscribe(checker =>
        {
            AssetLoader.LoadAsObservable<Template>("templates/props", BundlesScene.CrateTemplateName).Subscribe(template => ShowCrates(template, checker),
                Failed("templates/props")).AddTo(this);
        }, Failed("textures/shared")).AddTo(this);
    }

    private void ShowCrates(Template template, Texture2D checker)
    {
        // The pool is reached through the template's own Crate component, kept in a field so that
        // Release can unload it.
        cratePool = template.GetComponent<Crate>()!;
        cratePool.Load(3);
        for (var i = 0; i < 3; i++)
        {
            // Indices 0, 1 and 2 give x = -1.8, 0 and 1.8, with yaws of 0, 0.5 and 1 radian.
            var crate = cratePool.GetInstance(new Vector3((i - 1) * 1.8f, 0.55f, 0), Quaternion.CreateFromYawPitchRoll(0.5f * i, 0, 0));
            crate.GetComponent<MeshRenderer>()!.Material!.MainTexture = checker;
            CratesShown++;
        }
        Report($"templates/props: {BundlesScene.CrateTemplateName}, {CratesShown} crates from its pool, textured from textures/shared");
        // The wait counts from the moment the crates appear, not from the scene's start: shown at
        // 2.5 s, they go at 10.5 s.
        releaseAt = Time.TimeSinceStart + BundlesScene.ReleaseAfterSeconds;
    }

    private void Release()
    {
        IsReleased = true;
        foreach (var handle in held) handle.Dispose();
        held.Clear();
        foreach (var icon in icons) icon.Enabled = false;
        cratePool?.UnloadAll();
        AssetLoader.UnloadAsset("templates/props");
        AssetLoader.UnloadAsset("textures/shared");
        Report($"released: {AssetLoader.CachedAssetList?.Count() ?? 0} bundles still held");
    }

    /// <summary>
    /// Builds a completion handler that remembers the bundle's name. A successful completion passes
    /// silently; a failure reports the bundle error type, or the exception's message when it is
    /// another kind of exception.
    /// </summary>
    private Action<Result> Failed(string bundle) => result =>
    {
        if (result.IsFailure) Report($"{bundle} failed: {(result.Exception as AssetBundleException)?.ErrorType.ToString() ?? result.Exception?.Message}");
    };

    private void Report(string line)
    {
        lines.Add(line);
        Debug.Log($"Bundles: {line}");
        if (status != null) status.Value = string.Join("\n", lines);
    }
}
