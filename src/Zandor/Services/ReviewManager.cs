using Platform.Services;

namespace Zandor;

/// <summary>Sends the player to the game's store page to leave a review.</summary>
public sealed class ReviewManager : SingletonClass<ReviewManager>
{
    public void ShowRequestReview() => SystemOpener.OpenUrl(Define.ANDROID_STORE_URL);
}
