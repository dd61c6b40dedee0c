using System.Text.Json.Serialization;

namespace Nimbo.Network;

/// <summary>Logs in with the stored credentials; the server answers with a new session id and shared key.</summary>
public sealed class UserLogin : CommandBase
{
    public UserLogin()
        : base(new RequestBody { User = new UserData() })
    {
    }

    public override string ApiName => "user/login";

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

    public sealed class ApiData : ApiBase;

    /// <summary>The stored credentials, copied in right before every encoding.</summary>
    public sealed class UserData : UserBase
    {
        [JsonInclude] private string uid = "";
        [JsonInclude] private string pwd = "";

        [JsonIgnore] public string Uid => uid;
        [JsonIgnore] public string Pwd => pwd;

        public override void SetRequired()
        {
            var saveData = NetworkManager.SaveData;
            uid = saveData?.UserId ?? "";
            pwd = saveData?.Password ?? "";
        }
    }

    public sealed class ResponseBody : ResponseBodyBase
    {
        [JsonInclude] private BasicData? data = null;

        [JsonIgnore] public override ResponseDataBase? Data => data;
    }

    public sealed class BasicData : ResponseDataBase;
}
