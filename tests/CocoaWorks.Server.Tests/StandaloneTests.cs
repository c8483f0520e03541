/*
 * Boots the real program entry point in memory and checks over HTTP that configured values change
 * its behaviour. The fact puts the settings in through the web host builder, then logs in with
 * codes on either side of the configured length limit and asks for health.
 */
using System.Net;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;

namespace CocoaWorks.Server.Tests;

/// <summary>The standalone entry point, in the test host: settings reach the composition.</summary>
public sealed class StandaloneTests
{
    [Fact]
    public async Task Standalone_entry_reads_its_settings_and_serves_the_game_api()
    {
        await using var factory = new WebApplicationFactory<Program>().WithWebHostBuilder(host =>
        {
            host.UseSetting("Server:SqlitePath", ":memory:");
            // With a limit of 5, "12345" is answered 200 and "123456" 400, so the pair of logins
            // shows that the value arrived.
            host.UseSetting("Server:MaxCodeLength", "5");
            host.UseSetting("Logging:LogLevel:Default", "Warning");
        });
        using var http = factory.CreateClient();
        async Task<HttpStatusCode> Login(string code)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/gameapi/v1/users/login")
            {
                Content = new StringContent(GameClient.LoginBody(code)),
            };
            request.Headers.Add("X-TVN-APP-ID", GameClient.AppId);
            using var response = await http.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.OK, await Login("12345"));
        Assert.Equal(HttpStatusCode.BadRequest, await Login("123456"));
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync("/health")).StatusCode);
    }
}
