using System.Globalization;
using Engine;
using Engine.Networking;

namespace Nimbo.Network;

/// <summary>
/// The API client's manager: keeps the device's network identity, reads the configuration, and
/// sends the queued commands one at a time over HTTP with a time-out and a bounded retry of
/// <see cref="ErrorLevel.Warning"/> failures (the same bytes re-sent). It hands each command its
/// success or its error and keeps the session's key and id current. It starts by itself right
/// after the first scene has loaded (<see cref="OnInitializeLoad"/>). Main thread only.
/// </summary>
public sealed class NetworkManager : SingletonComponent<NetworkManager>
{
    private static readonly List<CommandBase> commandList = [];
    private static NetworkConfig? config;
    private static bool configTold;
    private static string? clientVersion;

    private CommandBase? currentCommand;
    private NetworkRequest? request;
    private WebRequest? exchange;
    private NetworkSaveData saveData = new();
    private NetworkActivity activity = new("");
    private int retryCount;
    private bool started;
    private bool configured;

    static NetworkManager() => GameHost.RegisterStateReset(static () =>
    {
        InitializedEvent = null;
        TimeEvent = static _ => { };
        commandList.Clear();
        config = null;
        configTold = false;
        clientVersion = null;
        BaseApiUrl = "";
        IsConnection = false;
        IsLoading = false;
    });

    /// <summary>One-shot: its handlers run on the next frame after they were added, then it is cleared.</summary>
    public static event InitializeDelegate? InitializedEvent;

    /// <summary>Receives the server time of every success.</summary>
    public static event TimeDelegate? TimeEvent = static _ => { };

    public static string BaseApiUrl { get; private set; } = "";

    /// <summary>A command is being executed; no other starts until it is released.</summary>
    public static bool IsConnection { get; private set; }

    /// <summary>Requests are in progress, for a loading indicator.</summary>
    public static bool IsLoading { get; private set; }

    /// <summary>The configuration, loaded on first use; a missing resource reads as one without entries (every command then fails).</summary>
    public static NetworkConfig Config => config ??= LoadConfig();

    /// <summary>The application's version, read once.</summary>
    public static string ClientVersion => clientVersion ??= PluginManager.GetBundleVersion();

    /// <summary>The local time now as "yyyyMMdd't'HHmmsszzzfff", for example 20240131t235959+09:00123.</summary>
    public static string ActionTime => DateTimeOffset.Now.ToString("yyyyMMdd't'HHmmsszzzfff", CultureInfo.InvariantCulture);

    /// <summary>The instance's network identity, or null before the manager exists.</summary>
    public static NetworkSaveData? SaveData => Instance?.saveData;

    public static bool IsEntry => SaveData?.IsEntry == true;

    public NetworkActivity Activity => activity;

    public IRequestEncoder<CommandBase.RequestBodyBase> NetworkRequestEncoder { get; private set; } = null!;

    public IResponseDecoder NetworkResponseDecoder { get; private set; } = null!;

    /// <summary>Creates the manager, loads or creates the network identity and starts the per-frame work.</summary>
    public static void OnInitializeLoad()
    {
        CreateInstance();
        var manager = Instance!;
        manager.OnInitialize();
        manager.OnStart();
    }

    /// <summary>Queues <paramref name="command"/>; with no server configured it succeeds at once and the time event gets 0.</summary>
    public static void Request(CommandBase command)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (Config.IsConnectServer)
        {
            commandList.Add(command);
            return;
        }
        command.SucceededEvent?.Invoke();
        TimeEvent?.Invoke(0);
    }

    /// <summary>Drops every command without its events and returns to the initial key and address.</summary>
    public static void LogOut()
    {
        var manager = Instance;
        if (manager == null) return;
        manager.ReleaseCommands();
        IsLoading = false;
        manager.activity.Initialize(manager.InitialSharedKey);
        BaseApiUrl = manager.InitialApiUrl;
    }

    /// <summary>Deletes the network identity and starts again with a new device id.</summary>
    public static void Reset()
    {
        var manager = Instance;
        if (manager == null) return;
        manager.saveData.Delete();
        manager.OnInitialize();
    }

    /// <summary>Returns the activity to the initial shared key (creating the manager first if need be).</summary>
    public static NetworkActivity RefreshActivity()
    {
        if (Instance == null) OnInitializeLoad();
        var manager = Instance!;
        manager.activity.Initialize(manager.InitialSharedKey);
        return manager.activity;
    }

    public static IRequestEncoder<CommandBase.RequestBodyBase> BuildEncoder(string sharedKey) =>
        RequestEncoder.BuildStandard<CommandBase.RequestBodyBase>(sharedKey);

    /// <summary>
    /// The standard decoder with the activity's shared key of the moment of each decode; an answer
    /// that inflates past <paramref name="maxResponseBytes"/> fails with <see cref="ClientErrorType.FailedDecompress"/>.
    /// </summary>
    public static IResponseDecoder BuildDecoder(NetworkActivity activity, int maxResponseBytes = ResponseDecorder.DefaultMaxInflatedBytes) =>
        new ResponseDecoderWithActivity(activity, new JsonDecoder(), (key, data) => ResponseDecorder.OpenStandard(data, key, maxResponseBytes));

    /// <summary>Loads the identity (a first start stores a new device id) and builds activity, encoder, decoder and base address.</summary>
    public void OnInitialize()
    {
        saveData = NetworkSaveData.Load();
        if (saveData.UUID.Length == 0)
        {
            saveData.SetUUID(Guid.NewGuid().ToString("D"));
            saveData.Save();
            Debug.Log($"Network identity created: device {saveData.UUID}");
        }
        else Debug.Log($"Network identity loaded: device {saveData.UUID}{(saveData.IsEntry ? ", registered" : "")}");
        NetworkLog.AddSecret(saveData.Password);

        Config.Initialize();
        configured = CheckConfiguration();
        activity = new NetworkActivity(InitialSharedKey);
        NetworkRequestEncoder = new RequestEncoderWithNetworkActivity<CommandBase.RequestBodyBase>(activity, BuildEncoder);
        NetworkResponseDecoder = BuildDecoder(activity, Config.MaxResponseBytes);
        BaseApiUrl = InitialApiUrl;
    }

    /// <summary>Starts the per-frame work: the next queued command, then the one-shot initialised handlers.</summary>
    public void OnStart() => started = true;

    protected override void Update()
    {
        if (!started) return;
        if (!IsConnection && commandList.Count > 0) Execute();
        if (InitializedEvent != null)
        {
            var handlers = Interlocked.Exchange(ref InitializedEvent, null);
            handlers?.Invoke();
        }
        // an exchange is taken up after the two steps above, as a web request's completion comes
        // after the frame's update: the next command, and an initialised handler added by a
        // success or error callback, start on the frame after
        if (exchange is { IsDone: true } done)
        {
            exchange = null;
            Completed(done);
        }
    }

    /// <summary>Starts the first queued command; it stays in the queue until released.</summary>
    public void Execute()
    {
        var command = commandList[0];
        currentCommand = command;
        NetworkLog.Start(command.ApiName);
        NetworkLog.Format("UUID: {0}", saveData.UUID);
        IsConnection = true;
        IsLoading = true;
        retryCount = 0;
        if (!configured)
        {
            request = null;
            var unconfigured = new NetworkException(ClientErrorType.Unknown);
            unconfigured.SetMessage($"{NetworkConfig.ConfigName} has no usable entry for the networkType {Config.Type}.");
            Error(unconfigured);
            return;
        }
        request = new NetworkRequest(command, NetworkRequestEncoder);
        if (request.Exception != null) Error(request.Exception);
        else Connect();
    }

    /// <summary>Posts the current request; its outcome is taken up on the frame it completes.</summary>
    public void Connect()
    {
        var current = request ?? throw new InvalidOperationException("There is no encoded request to send.");
        var post = WebRequest.Post(current.Url, current.Body,
            current.Headers.TryGetValue(HttpData.ContentTypeHeader, out var contentType) ? contentType : HttpData.JsonContentType);
        foreach (var (name, value) in current.Headers)
            if (!string.Equals(name, HttpData.ContentTypeHeader, StringComparison.OrdinalIgnoreCase)) post.SetRequestHeader(name, value);
        post.Timeout = TimeSpan.FromSeconds(Math.Max(Config.TimeoutSeconds, 0.001f));
        exchange = post;
        post.Send();
    }

    /// <summary>Finishes the current command successfully: the session is updated before its success event runs.</summary>
    public void Succeeded(NetworkResponse response)
    {
        ArgumentNullException.ThrowIfNull(response);
        var command = currentCommand ?? throw new InvalidOperationException("No command is being executed.");
        var body = command.ResponseBase;
        var data = body?.Data;
        var timestamp = body?.Timestamp ?? 0;
        activity.Update(data?.SharedKey, data?.Sessionid, timestamp);
        if (!string.IsNullOrEmpty(data?.Uid) && !string.IsNullOrEmpty(data.Pwd))
        {
            NetworkLog.AddSecret(data.Pwd);
            saveData.SetCredentials(data.Uid, data.Pwd);
            saveData.Save();
        }
        TimeEvent?.Invoke(timestamp);
        ReleaseCommand(command);
        command.SucceededEvent?.Invoke();
        if (commandList.Count == 0) IsLoading = false;
    }

    /// <summary>Re-sends the same bytes for a <see cref="ErrorLevel.Warning"/> failure while retries are left; otherwise the error is final.</summary>
    public void Error(NetworkException exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        var command = currentCommand ?? throw new InvalidOperationException("No command is being executed.");
        if (exception.ErrorLevel == ErrorLevel.Warning && request != null)
        {
            var made = retryCount++;
            if (made < Config.RetryCount)
            {
                Connect();
                return;
            }
        }
        IsLoading = false;
        NetworkErrorHandler.Analyze(command, exception,
            () =>
            {
                ReleaseCommand(command);
                command.ErrorEvent?.Invoke(exception);
            },
            () =>
            {
                foreach (var queued in commandList.ToArray()) queued.CriticalEvent?.Invoke();
                LogOut();
            });
    }

    /// <summary>Removes <paramref name="cmd"/> from the queue and ends the execution; no event runs.</summary>
    public void ReleaseCommand(CommandBase cmd)
    {
        commandList.Remove(cmd);
        EndExecution();
    }

    /// <summary>Empties the queue and ends the execution; no event runs.</summary>
    public void ReleaseCommands()
    {
        commandList.Clear();
        EndExecution();
    }

    private string InitialSharedKey => configured ? Config.InitialSharedKey : "";

    private string InitialApiUrl => configured ? Config.InitialApiUrl : "";

    private void Completed(WebRequest done)
    {
        var command = currentCommand;
        if (command == null) return;
        NetworkResponse? response = null;
        NetworkException? failure;
        switch (done.Result)
        {
            case WebRequestResult.Success:
                response = new NetworkResponse(done, command, NetworkResponseDecoder);
                failure = response.Exception;
                break;
            case WebRequestResult.TimedOut:
                failure = new NetworkException(ClientErrorType.Timeout);
                break;
            default:
                // no connection, an HTTP error status, an answer over the size cap: the result header is not read
                failure = new NetworkException(ClientErrorType.Unknown);
                failure.SetMessage(done.Error ?? done.Result.ToString());
                break;
        }
        // the outcome's error lines are in the log by now; the callbacks below may start other work
        NetworkLog.Format("Finished: {0}", typeof(NetworkRequest).FullName!);
        if (failure == null) Succeeded(response!);
        else if (failure.ClientErrorType == ClientErrorType.DisagreementResourceVersion && command.ResourceVersionEvent != null)
            command.ResourceVersionEvent(failure);
        else Error(failure);
    }

    private void EndExecution()
    {
        exchange?.Abort();
        exchange = null;
        currentCommand = null;
        request = null;
        IsConnection = false;
    }

    private static bool CheckConfiguration()
    {
        var settings = Config.CurrentNetworkSettings;
        if (settings == null)
        {
            // a file that is missing or unreadable has been told already, in its own line
            if (configTold) return false;
            Debug.LogError($"{NetworkConfig.ConfigName} has no entry in settingList for the networkType {Config.Type}: every API command fails until one is added.");
            return false;
        }
        if (settings.InitialSharedKey.Length < RequestEncoder.AesKeyLength)
            Debug.LogError($"The initialSharedKey of {NetworkConfig.ConfigName} for {Config.Type} has {settings.InitialSharedKey.Length} characters; at least {RequestEncoder.AesKeyLength} are needed, so every request fails to encrypt.");
        return true;
    }

    /// <summary>The configuration; a missing or unreadable file is told in one line naming it, and reads as one without entries.</summary>
    private static NetworkConfig LoadConfig()
    {
        try
        {
            var loaded = Resources.TryLoad<NetworkConfig>(NetworkConfig.ConfigName);
            if (loaded != null) return loaded;
            Debug.LogError($"There is no {NetworkConfig.ConfigName}.json in {Resources.Folder}: every API command fails.");
        }
        catch (InvalidDataException e)
        {
            Debug.LogError($"{e.Message} Every API command fails.");
        }
        configTold = true;
        return new NetworkConfig();
    }
}
