using System.Text.Json.Serialization;

namespace Nimbo.Network;

/// <summary>Registers the device with the server, which issues a user id and a password for it.</summary>
public sealed class UserEntry : CommandBase
{
    public UserEntry()
        : base(new RequestBody { User = new UserData() })
    {
    }

    public override string ApiName => "user/entry";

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

    public sealed class BasicData : ResponseDataBase;
}
