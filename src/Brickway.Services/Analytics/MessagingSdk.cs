using System.Security.Cryptography;

namespace Brickway.Services.Analytics;

/// <summary>
/// The messaging stand-in: once something listens for the token and automatic registration is on, it registers and
/// hands the token over on its own thread, as a push service does. No message ever arrives on a desktop.
/// </summary>
public sealed class MessagingSdk
{
    private readonly Lock gate = new();
    private readonly TimeSpan registrationTime;
    private EventHandler<TokenReceivedEventArgs>? tokenReceived;
    private bool registering;

    public MessagingSdk(TimeSpan? registrationTime = null) => this.registrationTime = registrationTime ?? TimeSpan.FromMilliseconds(300);

    /// <summary>Register for a token as soon as the SDK starts (set before anything listens).</summary>
    public bool TokenRegistrationOnInitEnabled { get; set; }

    /// <summary>Raised on the SDK's own thread with a new registration token.</summary>
    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            bool start;
            lock (gate)
            {
                tokenReceived += value;
                start = TokenRegistrationOnInitEnabled && !registering;
                registering |= start;
            }

            if (start)
            {
                var thread = new Thread(Register) { IsBackground = true, Name = "Messaging registration" };
                thread.Start();
            }
        }

        remove
        {
            lock (gate)
            {
                tokenReceived -= value;
            }
        }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    /// <summary>Hands a message to the listeners, as a push would (nothing on a desktop sends one).</summary>
    public void DeliverMessage(string body) => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(body));

    private void Register()
    {
        Thread.Sleep(registrationTime);
        string token = Convert.ToBase64String(RandomBytes(96)).Replace('+', '-').Replace('/', '_').TrimEnd('=');
        EventHandler<TokenReceivedEventArgs>? handlers;
        lock (gate)
        {
            handlers = tokenReceived;
        }

        handlers?.Invoke(this, new TokenReceivedEventArgs(token));
    }

    /// <summary>
    /// Bytes from the system's secure generator: the kernel's own where it has one, which the crypto library would
    /// read in the end too, without loading that library (some megabytes and a few dozen milliseconds at start) for
    /// one token.
    /// </summary>
    private static byte[] RandomBytes(int count)
    {
        if (!OperatingSystem.IsWindows())
        {
            try
            {
                using var source = new FileStream("/dev/urandom", FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 0);
                byte[] bytes = new byte[count];
                source.ReadExactly(bytes);
                return bytes;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // No device to read: the crypto library's generator below.
            }
        }

        return RandomNumberGenerator.GetBytes(count);
    }
}
