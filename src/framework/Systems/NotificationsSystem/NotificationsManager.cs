namespace Vornik.Scripts.Systems.NotificationsSystem;

/// <summary>
/// Local notifications. The desktop build schedules none, so the three entry points do nothing; they stay so that
/// game code can call them on every platform.
/// </summary>
public static class NotificationsManager
{
    /// <summary>Asks the platform for permission to notify; nothing to ask on the desktop.</summary>
    public static void RegisterForNotifications()
    {
    }

    /// <summary>Removes every pending local notification; there are none on the desktop.</summary>
    public static void ClearLocalNotifications()
    {
    }

    /// <summary>Would schedule <paramref name="settings"/>' notification its additional hours from now.</summary>
    public static void ScheduleNotification(NotificationSettings settings)
    {
    }
}
