using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Nimbo.AssetBundle;
using R3;

namespace Zandor.Samples.Assets;

/// <summary>
/// Runs the assets sample: Load takes textures, the crate template and the bundle's scene through
/// the facade and the three loader combinators; Release gives every handle back. The counts and the
/// bundle log are shown again whenever the bundle log changes, so nothing is rebuilt per frame.
/// </summary>
public sealed class AssetsSampleDirector : Component
{
    public static readonly string[] LoaderTitles = ["cached", "reference-counted", "conditional"];

    /// <summary>The log view shows this many of the log's last characters.</summary>
    private const int ShownLogCharacters = 5000;

    public Text source = null!;
    public Button loadButton = null!;
    public Button releaseButton = null!;
    public Text counts = null!;
    public Image[] loaderImages = [];
    public Text[] loaderTexts = [];
    public Text log = null!;
    public RectTransform logContent = null!;

    private readonly List<IDisposable> handles = [];
    private readonly List<ICachedResourceLoader<Texture2D>> loaders = [];
    private readonly List<string> problems = [];
    private SceneObject? crate;
    private int shownLogVersion = -1;
    private bool initialized;
    private bool sceneLoaded;

    /// <summary>How many of the loads asked for have answered, success or failure.</summary>
    public int Answers { get; private set; }

    /// <summary>The loads one press of Load asks for.</summary>
    public const int LoadsPerPress = 5;

    public bool IsLoaded { get; private set; }

    public IReadOnlyList<string> Problems => problems;

    protected override void Start()
    {
        // without its configuration no loader can run: the page says why, and its buttons stay idle
        if (AssetBundleConfig.Problem is { } problem)
        {
            source.Value = problem;
            return;
        }
        source.Value = AssetBundleConfig.LoadType == LoadType.Network
            ? $"bundles from the server {AssetBundleUtil.ResourceServerAddress}"
            : "bundles from the streaming-assets folder";
        SampleScreen.Clicks(loadButton).Subscribe(_ => Load()).AddTo(this);
        SampleScreen.Clicks(releaseButton).Subscribe(_ => Release(unloadScene: true)).AddTo(this);
        ShowCounts();
    }

    protected override void Update()
    {
        // one integer compare a frame; the texts are rebuilt only when the log has news
        var version = AssetBundleLog.Debug.Version;
        if (version == shownLogVersion) return;
        shownLogVersion = version;
        ShowCounts();
        var text = AssetBundleLog.Output;
        log.Value = text.Length > ShownLogCharacters ? "…" + text[^ShownLogCharacters..] : text;
        logContent.SizeDelta = new Vector2(0, log.PreferredHeight(log.RectTransform.Size.X) + 16);
    }

    // the page is going because another scene replaces it, which unloads the bundle's scene too: only the bundles are given back
    protected override void OnDestroy()
    {
        if (IsLoaded) Release(unloadScene: false);
    }

    /// <summary>The reference count of each of the sample's bundles (0 for one not held).</summary>
    public static int ReferenceCount(string bundle) =>
        AssetLoader.CachedAssetList?.FirstOrDefault(record => record.AssetBundleName == bundle)?.ReferenceCount ?? 0;

    private void Load()
    {
        if (IsLoaded) return;
        IsLoaded = true;
        Answers = 0;
        problems.Clear();
        if (initialized) LoadAll();
        else AssetLoader.Initialize(() =>
        {
            initialized = true;
            LoadAll();
        }, e => Fail("manifest", e));
    }

    private void LoadAll()
    {
        AssetLoader.LoadAsObservable<Template>("templates/props", AssetsSample.CrateTemplateName).Subscribe(template =>
        {
            crate = template.Instantiate();
            crate.Transform.Position = new Vector3(1.5f, 1.6f, 0);
            crate.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.4f, 0);
            Answered();
        }, Failed("templates/props")).AddTo(this);
        AssetLoader.LoadSceneAsObservable("scenes/sample").Subscribe(_ =>
        {
            sceneLoaded = true;
            Answered();
        }, Failed("scenes/sample")).AddTo(this);

        var icons = ResourceLoader.CreateFromAssetLoader<Texture2D>("ui/icons");
        var shared = ResourceLoader.CreateFromAssetLoader<Texture2D>("textures/shared");
        var cached = ResourceLoader.ToCacheLoader(icons);
        var counted = ResourceLoader.ToRefCountLoader(ResourceLoader.CreateFromAssetLoader<Texture2D>("ui/icons"));
        // the conditional loader sends each name to the bundle that has it
        var conditional = ResourceLoader.ToCacheLoader(ResourceLoader.If(static name => name == "checker", shared, icons));
        loaders.AddRange([cached, counted, conditional]);
        Twice(0, cached, "star", "star");
        Twice(1, counted, "gradient", "gradient");
        Twice(2, conditional, "checker", "star");
    }

    /// <summary>Loads two names through one loader and says whether the second answer shares the first one's texture.</summary>
    private void Twice(int column, IResourceLoader<Texture2D> loader, string first, string second) =>
        loader.LoadAsync(first).Zip(loader.LoadAsync(second), static (a, b) => (a, b)).Subscribe(pair =>
        {
            foreach (var handle in new[] { pair.a, pair.b })
                if (handle != null) handles.Add(handle);
            if (pair.a is { } shown)
            {
                loaderImages[column].Sprite = new Sprite(shown.Value, new Rect(0, 0, shown.Value.Width, shown.Value.Height));
                loaderImages[column].Enabled = true;
            }
            var same = pair.a != null && ReferenceEquals(pair.a.Value, pair.b?.Value);
            loaderTexts[column].Value = $"{LoaderTitles[column]}\n{first} + {second}\n{(same ? "one shared texture" : "two textures")}";
            Answered();
        }, Failed(LoaderTitles[column])).AddTo(this);

    private void Release(bool unloadScene)
    {
        if (!IsLoaded) return;
        IsLoaded = false;
        foreach (var handle in handles) handle.Dispose();
        handles.Clear();
        foreach (var loader in loaders) loader.Dispose();
        loaders.Clear();
        foreach (var image in loaderImages) image.Enabled = false;
        for (var i = 0; i < loaderTexts.Length; i++) loaderTexts[i].Value = LoaderTitles[i];
        if (crate != null) SceneObject.Destroy(crate);
        crate = null;
        AssetLoader.UnloadAsset("templates/props");
        if (sceneLoaded) AssetLoader.UnloadScene("scenes/sample", unloadScene, Released);
        else Released();
        sceneLoaded = false;
    }

    // the scene's bundle, and with it its dependencies, is given back once the scene has unloaded
    private void Released()
    {
        AssetBundleLog.Add("Samples: everything released");
        ShowCounts();
    }

    private void ShowCounts()
    {
        var text = new StringBuilder("Reference counts\n");
        foreach (var bundle in AssetsSample.Bundles) text.Append(bundle).Append(": ").Append(ReferenceCount(bundle)).Append('\n');
        foreach (var problem in problems) text.Append(problem).Append('\n');
        counts.Value = text.ToString();
    }

    private void Answered() => Answers++;

    private Action<Result> Failed(string what) => result =>
    {
        if (result.IsFailure) Fail(what, result.Exception);
    };

    private void Fail(string what, Exception? e)
    {
        Answers++;
        problems.Add($"{what} failed: {(e as AssetBundleException)?.ErrorType.ToString() ?? e?.Message}");
        ShowCounts();
    }
}
