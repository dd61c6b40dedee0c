using System.Text.Json.Serialization;

namespace Nimbo.Network;

/// <summary>The first call of a session: the server tells the client its addresses and versions.</summary>
public sealed class GateOpen : CommandBase
{
    public GateOpen()
        : base(new RequestBody { User = new UserData() })
    {
    }

    public override string ApiName => "gate/open";

    /// <summary>The decoded response, or null until one has been decoded.</summary>
    public ResponseBody? Response => ResponseBase as ResponseBody;

    /// <summary>The decoded response's data, or null.</summary>
    public BasicData? ResponseData => Response?.Data as BasicData;

    public override void SetResponseBody(IDecodedData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        ResponseBase = data.Get<ResponseBody>();
    }

    public sealed class RequestBody : RequestBodyBase
    {
        [JsonInclude] private ApiData? api = null;
        [JsonInclude] private UserData? user = null;

        /// <summary>Only this command's <see cref="ApiData"/>; anything else is stored as none.</summary>
        [JsonIgnore]
        public override ApiBase? Api
        {
            get => api;
            set => api = value as ApiData;
        }

        /// <summary>Only this command's <see cref="UserData"/>; anything else is stored as none.</summary>
        [JsonIgnore]
        public override UserBase? User
        {
            get => user;
            set => user = value as UserData;
        }

        protected override ApiBase CreateApi() => new ApiData();
    }

    /// <summary>The api part with the device id.</summary>
    public sealed class ApiData : ApiBase
    {
        [JsonInclude] private string uuid = NetworkManager.SaveData?.UUID ?? "";

        [JsonIgnore] public string Uuid => uuid;
    }

    public sealed class UserData : UserBase;

    public sealed class ResponseBody : ResponseBodyBase
    {
        [JsonInclude] private BasicData? data = null;

        [JsonIgnore] public override ResponseDataBase? Data => data;
    }

    /// <summary>The data of a gate answer: the addresses and versions the client works with.</summary>
    public sealed class BasicData : ResponseDataBase
    {
        [JsonInclude, JsonPropertyName("ep_api")] private string? epApi = null;
        [JsonInclude, JsonPropertyName("ep_res")] private string? epRes = null;
        [JsonInclude, JsonPropertyName("ep_webview")] private string? epWebview = null;
        [JsonInclude, JsonPropertyName("res_ver")] private string? resVer = null;
        [JsonInclude, JsonPropertyName("manifest_ver")] private string? manifestVer = null;

        [JsonIgnore] public string? EpApi => epApi;
        [JsonIgnore] public string? EpRes => epRes;
        [JsonIgnore] public string? EpWebview => epWebview;
        [JsonIgnore] public string? ResVer => resVer;
        [JsonIgnore] public string? ManifestVer => manifestVer;

        /// <summary>A session id record of the gate; no answer member uses it.</summary>
        public sealed class SessionidData
        {
            [JsonInclude] private string? sid = null;

            [JsonIgnore] public string? Sid => sid;
        }
    }
}
