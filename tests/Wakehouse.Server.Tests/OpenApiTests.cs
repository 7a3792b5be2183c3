using System.Net;
using System.Text.Json;
using Wakehouse.Backend.Wire;

namespace Wakehouse.Server.Tests;

public sealed class OpenApiTests
{
    [Fact]
    public async Task The_description_at_openapi_v1_lists_every_route_with_its_body_answer_and_refusals()
    {
        await using var live = await LiveServer.StartAsync();
        using var response = await live.Http.GetAsync(new Uri(live.Address, "openapi/v1.json"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync());
        var paths = doc.RootElement.GetProperty("paths");

        string[] routes = [BackendRoutes.Register, BackendRoutes.Login, BackendRoutes.SocialLogin, BackendRoutes.Profile, BackendRoutes.Leaderboard, BackendRoutes.Statistics, BackendRoutes.BestRun];
        Assert.Equal(routes.Order(), paths.EnumerateObject().Select(p => p.Name).Order());
        foreach (var route in routes)
        {
            var post = paths.GetProperty(route).GetProperty("post");
            Assert.True(post.GetProperty("requestBody").GetProperty("content").TryGetProperty(BackendJson.MediaType, out _), route);
            var answers = post.GetProperty("responses");
            foreach (var status in new[] { "200", "400", "401", "413", "415", "503" })
                Assert.True(answers.TryGetProperty(status, out _), $"{route} does not describe its {status}");
        }
        Assert.True(paths.GetProperty(BackendRoutes.Register).GetProperty("post").GetProperty("responses").TryGetProperty("409", out _));
        // a post of a time refuses a run of another version (409) and one that does not verify (422)
        var posting = paths.GetProperty(BackendRoutes.Statistics).GetProperty("post").GetProperty("responses");
        Assert.True(posting.TryGetProperty("409", out _) && posting.TryGetProperty("422", out _));
        Assert.True(paths.GetProperty(BackendRoutes.BestRun).GetProperty("post").GetProperty("responses").TryGetProperty("404", out _));

        var schemas = doc.RootElement.GetProperty("components").GetProperty("schemas");
        var login = schemas.GetProperty(nameof(UserNameLoginRequest)).GetProperty("properties");
        Assert.Equal(["titleId", "userName", "password"], login.EnumerateObject().Select(p => p.Name));
        Assert.Contains("NotLoggedIn", schemas.GetProperty(nameof(BackendErrorCode)).GetProperty("enum").EnumerateArray().Select(e => e.GetString()));
    }
}
