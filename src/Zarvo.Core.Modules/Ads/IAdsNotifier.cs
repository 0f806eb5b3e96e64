namespace Zarvo.Ads;

/// <summary>Shows the player a short self-closing message (the UI's notification popup).</summary>
public interface IAdsNotifier
{
    void ShowNotification(string message, float lifeTime);
}
