using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Kuon.TransferServer;

/// <summary>Builds the server: settings, store, clock, limits, the request log and the routes.</summary>
public static class TransferServerApp
{
    /// <summary>Why the server cannot start with these settings; empty when it can.</summary>
    public static string CheckSettings(TransferServerSettings s) => SettingsCheck.Problem(s);

    /// <summary>
    /// The server, not yet started. <paramref name="adjust"/> changes the settings read from the configuration
    /// (tests, the load benchmark); <paramref name="beforeRoutes"/> adds middleware in front of the routes.
    /// Throws <see cref="InvalidOperationException"/> with a plain message when the settings do not allow a start.
    /// </summary>
    public static async Task<WebApplication> CreateAsync(string[] args, Action<TransferServerSettings>? adjust = null,
        ITransferStore? store = null, TimeProvider? time = null, Action<WebApplication>? beforeRoutes = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        var settings = new TransferServerSettings();
        var section = builder.Configuration.GetSection(TransferServerSettings.Section);
        var given = section.GetChildren().ToList();
        if ((SettingsCheck.UnknownKey(given.Select(c => c.Key)) ?? SettingsCheck.Unreadable(given.Select(c => KeyValuePair.Create(c.Key, c.Value))))
            is { } unusable) throw new InvalidOperationException(unusable);
        section.Bind(settings);
        adjust?.Invoke(settings);
        var problem = CheckSettings(settings);
        if (problem.Length > 0) throw new InvalidOperationException(problem);

        builder.WebHost.UseUrls(settings.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = settings.MaxUploadBytes;
            k.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            k.AddServerHeader = false;
        });
        // the framework's own request lines carry paths, and paths carry codes
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting", LogLevel.Warning);
        // a start that fails (an address in use) is the one line the program prints, not a logged stack trace
        builder.Logging.AddFilter("Microsoft.Extensions.Hosting.Internal.Host", LogLevel.Critical);

        time ??= TimeProvider.System;
        store ??= SqlTransferStore.FromSettings(settings);
        await store.InitializeAsync();
        builder.Services.AddSingleton(settings);
        builder.Services.AddSingleton(time);
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton<PasswordHashing>();
        builder.Services.AddSingleton<Sweeper>();
        builder.Services.AddHostedService(sp => sp.GetRequiredService<Sweeper>());

        var app = builder.Build();
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Kuon.TransferServer");
        app.Use(async (ctx, next) =>
        {
            ctx.Response.OnStarting(() =>
            {
                ctx.Response.Headers[Reply.ServerTimeHeader] = time.GetUtcNow().ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
                return Task.CompletedTask;
            });
            try
            {
                await next(ctx);
            }
            catch (Exception e) when (e is not OperationCanceledException && !ctx.Response.HasStarted)
            {
                log.LogError("request failed: {Kind}", e.GetType().Name);
                ctx.Response.Clear();
                await Reply.Error(time, 500, "internal error").ExecuteAsync(ctx);
            }
            log.LogInformation("{Method} {Path} {Status}", ctx.Request.Method, MaskPath(ctx.Request.Path.Value ?? ""), ctx.Response.StatusCode);
        });
        beforeRoutes?.Invoke(app);
        var hashing = app.Services.GetRequiredService<PasswordHashing>();
        new TransferApi(store, time, settings, hashing, log).Map(app);
        new AdminApi(store, time, settings, hashing, log).Map(app);
        app.MapFallback(() => Reply.Error(time, 404, "not found"));
        return app;
    }

    /// <summary>The address the started server listens on (the port a ":0" setting got), ending with a slash.</summary>
    public static string BaseAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses;
        var first = addresses?.FirstOrDefault() ?? app.Urls.First();
        return first.EndsWith('/') ? first : first + "/";
    }

    internal static string MaskPath(string path)
    {
        var parts = path.Split('/');
        for (int i = 0; i < parts.Length; i++)
            if (parts[i].Length > 0 && parts[i].All(char.IsAsciiDigit)) parts[i] = TransferRules.Mask(parts[i]);
        var joined = string.Join('/', parts);
        return joined.Length > 120 ? joined[..120] : joined;
    }
}
