/*
 * Carries one message's text from MessagingSdk.DeliverMessage to the MessageReceived listeners.
 */
namespace Brickway.Services.Analytics;

public sealed class MessageReceivedEventArgs(string body) : EventArgs
{
    public string Body { get; } = body;
}
