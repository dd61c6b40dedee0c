using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Nimbo.Network;
using R3;

namespace Zandor.Samples.Network;

/// <summary>Runs the network sample: one command per button, its outcome in words, the log and the diff refreshed when it ends.</summary>
public sealed class NetworkSampleDirector : Component
{
    public const string NeedTwoAnswersMessage = "Run two commands first: the diff compares their answers.";

    /// <summary>The log view shows this many of the log's last characters.</summary>
    private const int ShownLogCharacters = 6000;

    public Text server = null!;
    public Button gateButton = null!;
    public Button entryButton = null!;
    public Button loginButton = null!;
    public Button diffButton = null!;
    public ActivityIndicator activity = null!;
    public Text status = null!;
    public Text log = null!;
    public RectTransform logContent = null!;
    public Text diff = null!;
    public RectTransform diffContent = null!;

    private readonly List<string> answers = [];

    /// <summary>How many commands have had their outcome, success or failure.</summary>
    public int Outcomes { get; private set; }

    /// <summary>The answers so far, as masked JSON, oldest first.</summary>
    public IReadOnlyList<string> Answers => answers;

    protected override void Start()
    {
        // the game starts the manager after its first scene; a run that opens the samples directly starts it here
        if (NetworkManager.Instance == null) NetworkManager.OnInitializeLoad();
        server.Value = $"Server {NetworkManager.BaseApiUrl}\n(network configuration entry {NetworkManager.Config.Type})";
        status.Value = "Press a command. Start the server with\ndotnet run --project tools/ApiServer";
        SampleScreen.Clicks(gateButton).Subscribe(_ => Run(new GateOpen())).AddTo(this);
        SampleScreen.Clicks(entryButton).Subscribe(_ => Run(new UserEntry())).AddTo(this);
        SampleScreen.Clicks(loginButton).Subscribe(_ => Run(new UserLogin())).AddTo(this);
        SampleScreen.Clicks(diffButton).Subscribe(_ => ShowDiff()).AddTo(this);
    }

    private void Run(CommandBase command)
    {
        if (NetworkManager.IsLoading)
        {
            status.Value = "A command is still in flight; wait for its answer.";
            return;
        }
        status.Value = $"{command.ApiName}: sent…";
        command.SucceededEvent = () =>
        {
            Outcomes++;
            answers.Add(MaskedAnswer(command));
            status.Value = $"{command.ApiName}: ok";
            ShowLog();
        };
        command.ErrorEvent = failure =>
        {
            Outcomes++;
            status.Value = $"{command.ApiName}: {Describe(failure)}";
            ShowLog();
        };
        // a critical failure that a handler turned into an interruption ends every queued command this way instead
        command.CriticalEvent = () =>
        {
            Outcomes++;
            status.Value = $"{command.ApiName}: stopped by a critical failure; the session was logged out.";
            ShowLog();
        };
        NetworkManager.Request(command);
    }

    /// <summary>A failure in words a developer acts on: the server not running or not answering is said as such.</summary>
    public static string Describe(NetworkException failure)
    {
        ArgumentNullException.ThrowIfNull(failure);
        var url = NetworkManager.BaseApiUrl;
        return failure.ClientErrorType switch
        {
            ClientErrorType.Timeout => $"no answer from {url} in {NetworkManager.Config.TimeoutSeconds:0} s (timed out). Is the server stuck?",
            ClientErrorType.Unknown or ClientErrorType.NotFound => $"cannot reach {url}. Is the development API server running? ({failure.Message})",
            _ => $"failed: {failure.ErrorLevel} {failure.ClientErrorType} (id {failure.ErrorId}) {failure.Message}",
        };
    }

    private void ShowLog()
    {
        var text = NetworkLog.Output;
        log.Value = text.Length > ShownLogCharacters ? "…" + text[^ShownLogCharacters..] : text;
        Fit(log, logContent);
    }

    private void ShowDiff()
    {
        diff.Value = answers.Count < 2 ? NeedTwoAnswersMessage : JsonDiffAnalyzer.Diff(answers[^2], answers[^1]);
        Fit(diff, diffContent);
    }

    private static void Fit(Text text, RectTransform content) =>
        content.SizeDelta = new Vector2(0, text.PreferredHeight(text.RectTransform.Size.X) + 16);

    // the session members are the secrets of an answer; the diff shows the rest, and anything registered as a secret stays masked
    private static string MaskedAnswer(CommandBase command)
    {
        if (command.ResponseBase is not { } answer) return "{}";
        var node = JsonSerializer.SerializeToNode(answer, answer.GetType()) as JsonObject ?? [];
        return NetworkLog.MaskSecrets(JsonDiffAnalyzer.ExcludeEssentialParam(node).ToJsonString());
    }
}
