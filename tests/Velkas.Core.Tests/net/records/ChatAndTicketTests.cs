/*
 * Checks the starting values of a chat line and of a ticket, and how a chat line is cleared and
 * copied. The read flag stands apart from the other chat fields: neither clear nor copyFrom
 * changes it.
 */
using Velkas.Net;

namespace Velkas.Core.Tests.Net.Records;

public class ChatAndTicketTests
{
    [Fact]
    public void A_new_chat_line_is_empty()
    {
        var line = new DrelChatMessage();

        Assert.False(line.used);
        Assert.False(line.read);
        Assert.Equal(0, line.slot);
        Assert.Equal("", line.message);
    }

    [Fact]
    public void Clearing_a_line_keeps_its_read_flag()
    {
        // Each field gets a non-default value first, so a field that clear skips shows up in the
        // asserts.
        var line = new DrelChatMessage { used = true, read = true, slot = 7, message = "hola" };

        line.clear();

        Assert.True(line.read);
        Assert.False(line.used);
        Assert.Equal(0, line.slot);
        Assert.Equal("", line.message);
    }

    [Fact]
    public void Copying_a_line_takes_message_used_and_seat_but_not_read()
    {
        var source = new DrelChatMessage { used = true, read = true, slot = 6, message = "gg" };
        var target = new DrelChatMessage();

        target.copyFrom(source);

        Assert.Equal("gg", target.message);
        Assert.True(target.used);
        Assert.Equal(6, target.slot);
        // The source was read and the target was not, so a copied flag would turn this true.
        Assert.False(target.read);
    }

    [Fact]
    public void A_new_ticket_is_zero_and_empty()
    {
        var ticket = new DrelRuvorudiTicketNumber();

        Assert.Equal(0u, ticket.ticket);
        Assert.Equal(0u, ticket.seconds_ago);
        Assert.Equal("", ticket.extra);
    }
}
