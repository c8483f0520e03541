/*
 * Checks that the server's log is useful without giving away secrets. An in-memory logger provider
 * is added to a test server, which then handles a login, an upload, a download and one refused
 * download. Loggers of all categories write to one locked list in the provider, and the test reads
 * a copy of it at the end, first for the facts that must be there and then for the texts that must
 * not.
 */
using Microsoft.Extensions.Logging;

namespace CocoaWorks.Server.Tests;

public sealed class LoggingTests
{
    private sealed class MemoryLogs : ILoggerProvider
    {
        private readonly List<(string Category, string Line)> _lines = [];

        public IReadOnlyList<(string Category, string Line)> Lines
        {
            // Returns a copy made under the lock, so the test can enumerate it while server
            // threads are still adding lines.
            get { lock (_lines) return [.. _lines]; }
        }

        public ILogger CreateLogger(string categoryName) => new Logger(this, categoryName);

        public void Dispose() { }

        private sealed class Logger(MemoryLogs logs, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel logLevel) => true;

            /// <summary>
            /// Stores message, key=value pairs and exception as one text, in the form "message |
            /// A=1;B=2 | exception". A secret that appears only in a structured value or an
            /// exception is thus found by the same search.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            {
                // Keep the structured values too, not only the rendered message.
                var values = state is IEnumerable<KeyValuePair<string, object?>> pairs ? string.Join(";", pairs.Select(p => $"{p.Key}={p.Value}")) : "";
                lock (logs._lines) logs._lines.Add((category, formatter(state, exception) + " | " + values + " | " + exception));
            }
        }
    }

    [Fact]
    public async Task Logs_tell_what_happened_without_tokens_codes_or_save_contents()
    {
        var logs = new MemoryLogs();
        // Trace level lets the most detailed entries through to the collecting provider, while the
        // console provider is silenced.
        await using var server = await TestServers.StartAsync(
            new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Trace", ["Logging:Console:LogLevel:Default"] = "None" },
            services => services.AddSingleton<ILoggerProvider>(logs));
        using var client = new GameClient(server);
        const string code = "install-code-for-the-log-test";
        const string secretInSave = "ChocolateSecretRecipe";

        var login = await client.LoginAsync(code);
        await client.UploadOkAsync(login, $"{{\"__version__\":12,\"String\":{{\"note\":\"{secretInSave}\"}}}}");
        await client.DownloadTextAsync(login);
        // The refused token is the real one plus a letter, so a log line that quoted the rejected
        // token would contain the real one and fail the check below.
        using var refused = await client.DownloadAsync(login.Token + "x", login.Uuid);

        // The expected facts must come from the server's own categories. The secrecy loop further
        // down goes over all categories, framework ones included.
        var ours = logs.Lines.Where(l => l.Category.StartsWith("CocoaWorks.Server", StringComparison.Ordinal)).Select(l => l.Line).ToList();
        // Needs both forms in the same line: the rendered message and the structured UserId value.
        Assert.Contains(ours, l => l.Contains($"Login of user {login.UserId}") && l.Contains($"UserId={login.UserId}"));
        Assert.Contains(ours, l => l.Contains("version 12"));
        Assert.Contains(ours, l => l.Contains("invalid_token"));
        foreach (var (_, line) in logs.Lines)
        {
            Assert.DoesNotContain(login.Token, line);
            Assert.DoesNotContain(code, line);
            Assert.DoesNotContain(secretInSave, line);
        }
    }
}
