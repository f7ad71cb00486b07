using Chordway.Engine;

// Designer fields are set from the data file, which the compiler cannot see.
#pragma warning disable CS0649

namespace Vornik.Scripts.Systems.NotificationsSystem;

/// <summary>Settings asset of one local notification.</summary>
public sealed class NotificationSettings
{
    [SerializeField] private string actionText = "";
    [SerializeField] private string bodyText = "";
    [SerializeField] private int additionalHours;

    /// <summary>The notification's title.</summary>
    public string ActionText => actionText;

    /// <summary>The notification's body.</summary>
    public string BodyText => bodyText;

    /// <summary>Delay of the notification in hours.</summary>
    public int AdditionalHours => additionalHours;
}
