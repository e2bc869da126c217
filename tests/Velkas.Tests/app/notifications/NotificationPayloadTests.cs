/*
 * Checks how a notification's text and extra data become a room number and a local flag. The table
 * of cases drives NotificationPayload.Parse directly, while the other tests go through
 * App.ProcessNotification and look at the App fields that keep the outcome.
 */
using Velkas.App;
using Velkas.Tests.App.Core;

namespace Velkas.Tests.App.Notifications;

[Collection(AppDataCollection.Name)]
public sealed class NotificationPayloadTests : AppHarness
{
    private static Dictionary<string, string> table(string value) => new() { [NotificationPayload.TABLE_KEY] = value };

    /// <summary>
    /// Each row holds the body, the user information, the expected local flag and the expected
    /// room. With user information the room is its table value, or 0 if that is missing or no
    /// number. Without it, digits after a hash count, but 99999999999 exceeds uint and gives 0, and
    /// a body starting with the hash is a local reminder.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>?, bool, uint> Payloads => new()
    {
        { "Ana invites you to her table#4711", null, false, 4711 },
        { "#ignored", table("815"), false, 815 },
        { "Join us", table("815"), false, 815 },
        { "Join us", table("0"), false, 0 },
        { "Join us", table("soon"), false, 0 },
        { "Join us", new Dictionary<string, string>(), false, 0 },
        { "Your free coins are ready", null, true, 0 },
        { "#4711", null, true, 0 },
        { "table#", null, false, 0 },
        { "table#99999999999", null, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Payloads))]
    public void The_room_comes_from_the_body_after_a_hash_or_from_the_user_information(string body, Dictionary<string, string>? info,
        bool local, uint room)
    {
        Assert.Equal(new NotificationPayload(local, room), NotificationPayload.Parse(body, info));
    }

    [Fact]
    public void A_room_invitation_keeps_its_room_for_the_menu()
    {
        App.ProcessNotification("Ana invites you#4711", null);
        Assert.Equal(4711u, App.table_from_notification);
        Assert.True(App.require_process_notification);
        Assert.False(App.require_process_local_notification);
    }

    [Fact]
    public void A_table_value_that_is_no_room_changes_nothing_and_a_plain_reminder_raises_the_local_flag()
    {
        App.ProcessNotification("Join", table("0"));
        Assert.Equal((0u, false, false), (App.table_from_notification, App.require_process_notification, App.require_process_local_notification));
        App.ProcessNotification("Your free coins are ready", null);
        Assert.Equal((0u, false, true), (App.table_from_notification, App.require_process_notification, App.require_process_local_notification));
    }
}
