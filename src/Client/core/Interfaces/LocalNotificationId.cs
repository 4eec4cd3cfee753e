namespace Orbis.Notification;

/// <summary>The fixed id of each kind of local notification (one scheduled per id at a time).</summary>
public enum LocalNotificationId
{
    Forgot_Free_Chips = 10000,
    Free_Chips_Ready = 10001,
    Daily_Ready = 10002,
    Challange_Reminder = 10003,
    FTUE_Challange_Reminder = 10004,
    Login_Reminder = 10005,
    Login_Reminder_NewUser = 10006,
}
