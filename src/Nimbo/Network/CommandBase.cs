using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using R3;

namespace Nimbo.Network;

/// <summary>
/// One kind of server call: its endpoint, its request body (sent as JSON), its typed response and
/// the callbacks through which the caller learns the outcome. Start one with
/// <see cref="OnRequestAsObservable{T}"/>; it is queued on the next frame.
/// </summary>
public abstract class CommandBase
{
    protected CommandBase(RequestBodyBase request)
    {
        ArgumentNullException.ThrowIfNull(request);
        Request = request;
    }

    public SucceededDelegate? SucceededEvent { get; set; }

    public ErrorDelegate? ErrorEvent { get; set; }

    public CriticalDelegate? CriticalEvent { get; set; }

    public ResourceVersionDelegate? ResourceVersionEvent { get; set; }

    /// <summary>The endpoint path, for example "gate/open".</summary>
    public abstract string ApiName { get; }

    public RequestBodyBase Request { get; }

    /// <summary>The decoded response, or null until one has been decoded.</summary>
    public ResponseBodyBase? ResponseBase { get; protected set; }

    /// <summary>
    /// Reading fills in the required members and gives the request's JSON text. Writing overwrites
    /// the members of <see cref="Request"/> that the text holds, nested parts included; members the
    /// text leaves out keep their values. A text that cannot be read as the request changes nothing.
    /// </summary>
    public string RequestJson
    {
        get
        {
            Request.SetRequired();
            return JsonSerializer.Serialize(Request, Request.GetType(), NetworkJson.Options);
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var target = Request;
            var type = target.GetType();
            // read into a throwaway first, so that a text failing halfway leaves the request as it was
            _ = JsonSerializer.Deserialize(value, type, NetworkJson.Options) ?? throw new JsonException("The request JSON text is null.");
            var overwrite = new JsonSerializerOptions(NetworkJson.Options)
            {
                PreferredObjectCreationHandling = JsonObjectCreationHandling.Populate,
                TypeInfoResolver = NetworkJson.Options.TypeInfoResolver!.WithAddedModifier(info =>
                {
                    if (info.Type == type) info.CreateObject = () => target;
                }),
            };
            JsonSerializer.Deserialize(value, type, overwrite);
        }
    }

    /// <summary>Takes the command's own response type from the decoded data.</summary>
    public abstract void SetResponseBody(IDecodedData data);

    /// <summary>
    /// A deferred observable of this command: each subscription points the callbacks at its
    /// subscriber (success emits the command and completes, an error fails, a critical interrupt
    /// completes without a value) and queues the command on the next frame. After the
    /// subscription is disposed the subscriber receives nothing more; the queued command is still sent.
    /// </summary>
    public Observable<T> OnRequestAsObservable<T>()
        where T : CommandBase =>
        Observable.Create<T, CommandBase>(this, static (observer, command) =>
        {
            command.SucceededEvent = () =>
            {
                observer.OnNext((T)command);
                observer.OnCompleted();
            };
            command.ErrorEvent = exception => observer.OnCompleted(Result.Failure(exception));
            command.CriticalEvent = () => observer.OnCompleted();
            NetworkManager.InitializedEvent += command.RequestOnce;
            // disposing the subscription ends the subscriber's deliveries; the queued command stays queued
            return Disposable.Empty;
        });

    /// <summary>The callback form of <see cref="OnRequestAsObservable{T}"/>.</summary>
    [Obsolete("Use OnRequestAsObservable.")]
    public void Play(SucceededDelegate? succeededEvent, ErrorDelegate? errorEvent, ResourceVersionDelegate? resourceVersionEvent)
    {
        SucceededEvent = succeededEvent;
        ErrorEvent = errorEvent;
        ResourceVersionEvent = resourceVersionEvent;
        CriticalEvent = static () => { };
        NetworkManager.InitializedEvent += RequestOnce;
    }

    private void RequestOnce() => NetworkManager.Request(this);

    /// <summary>A request body: the api part, made anew before every encoding, and the user part.</summary>
    public abstract class RequestBodyBase
    {
        [JsonIgnore] public abstract ApiBase? Api { get; set; }

        [JsonIgnore] public virtual UserBase? User { get; set; }

        /// <summary>Runs right before every encoding: a fresh api part, then the user part's own members.</summary>
        public void SetRequired()
        {
            Api = CreateApi();
            User?.SetRequired();
        }

        /// <summary>A new api part of the body's own type.</summary>
        protected abstract ApiBase CreateApi();
    }

    /// <summary>The members every request carries: action time, platform and client version, taken when it is made.</summary>
    public class ApiBase
    {
        [JsonInclude] private string atime = NetworkManager.ActionTime;
        [JsonInclude] private int platform = NetworkConfig.Platform;
        [JsonInclude] private string cver = NetworkManager.ClientVersion;

        [JsonIgnore] public string Atime => atime;
        [JsonIgnore] public int Platform => platform;
        [JsonIgnore] public string Cver => cver;
    }

    public class UserBase
    {
        public virtual void SetRequired()
        {
        }
    }

    /// <summary>The answer: the server time, a message and the command's data.</summary>
    public abstract class ResponseBodyBase
    {
        [JsonInclude] private long timestamp = 0;
        [JsonInclude] private string? message = null;

        [JsonIgnore] public long Timestamp => timestamp;
        [JsonIgnore] public string? Message => message;
        [JsonIgnore] public abstract ResponseDataBase? Data { get; }
    }

    /// <summary>The session members of every answer's data.</summary>
    public class ResponseDataBase
    {
        [JsonInclude] private string? sessionid = null;
        [JsonInclude, JsonPropertyName("shared_key")] private string? sharedKey = null;
        [JsonInclude] private string? uid = null;
        [JsonInclude] private string? pwd = null;
        [JsonInclude, JsonPropertyName("url_update")] private string? urlUpdate = null;

        [JsonIgnore] public string? Sessionid => sessionid;
        [JsonIgnore] public string? SharedKey => sharedKey;
        [JsonIgnore] public string? Uid => uid;
        [JsonIgnore] public string? Pwd => pwd;
        [JsonIgnore] public string? UrlUpdate => urlUpdate;
    }
}
