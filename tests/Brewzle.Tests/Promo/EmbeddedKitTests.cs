/*
 * Checks the kit server built into the program and the command-line options that fetch and show
 * its kit. The server tests read it as a client would: the apps list first, then each game's
 * settings, then the creative group those settings name, then the pictures. Other requests go over
 * a raw socket to check the status lines. The command tests call Program.Run on a temporary data
 * folder, which carries the result of a sync to a later show within the same test.
 */
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Brewzle.Game.Promo;
using Brewzle.Platform;
using NimoKit;

namespace Brewzle.Tests.Promo;

/// <summary>
/// xUnit creates a new instance for each test case, so each one starts its own server and Dispose
/// stops it.
/// </summary>
public sealed class EmbeddedKitServerTests : IDisposable
{
    private readonly EmbeddedKitServer _server = EmbeddedKitServer.Start();
    private readonly WebRequests _web = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task It_serves_a_complete_kit_for_every_game_through_the_download_path()
    {
        Assert.StartsWith("http://127.0.0.1:", _server.BaseAddress);
        var apps = await _web.GetText(_server.BaseAddress + Nimo_Settings_Data.AppsListPath);
        Assert.True(NimoJson.TryParseAppsList(apps.Text, out var list, out var error), error);
        // Compares the order as well as the names.
        Assert.Equal(KitContent.Games.Select(g => g.Name), list.gameList.Select(g => g.name));

        foreach (var game in list.gameList)
        {
            // Spaces in a game's name become underscores in the file name, so "Spell Sprouts"
            // would be asked for as Spell_Sprouts.txt.
            var remote = await _web.GetText(_server.BaseAddress + Nimo_Settings_Data.RemoteSettingsPath + game.name.Replace(' ', '_') + ".txt");
            Assert.True(NimoJson.TryParseRemoteSettings(remote.Text, out var settings, out error), error);
            var group = await _web.GetText(_server.BaseAddress + Nimo_Settings_Data.CreativesPath + settings.creativeGroup + ".txt");
            Assert.True(NimoJson.TryParseCreativeGroup(group.Text, out var creative, out error), error);
            Assert.Equal(4, creative.appNames_GP.Count);
            Assert.StartsWith("https://play.google.com/store/apps/details?id=", game.playStoreLink);
            Assert.NotEmpty(game.imageUrls);
            foreach (var url in game.imageUrls)
            {
                var picture = await _web.GetPicture(url);
                // Single fails when no picture or more than one matches. The slash keeps a file
                // name from matching as the tail of a longer one.
                var expected = KitContent.Games.Single(g => g.Name == game.name).Pictures.Single(p => url.EndsWith("/" + p.File));
                Assert.True(picture.Texture != null, picture.Error + picture.PictureProblem);
                Assert.Equal((expected.Width, expected.Height), (picture.Texture.Width, picture.Texture.Height));
            }
        }
    }

    [Fact]
    public void Each_game_gets_its_own_picture_and_the_same_name_the_same_picture()
    {
        var a = KitPictures.Draw("Spell Sprouts", 64, 64);
        // Four bytes a pixel: 64 * 64 * 4 = 16384.
        Assert.Equal(64 * 64 * 4, a.Length);
        Assert.Equal(a, KitPictures.Draw("Spell Sprouts", 64, 64));
        Assert.NotEqual(a, KitPictures.Draw("Broom Dash", 64, 64));
        // The fourth byte of each pixel, at index 3, 7, 11 and so on, is its alpha; 255 means
        // fully opaque.
        Assert.True(a.Where((_, i) => i % 4 == 3).All(alpha => alpha == 255));
    }

    [Theory]
    [InlineData("GET /nothing-here HTTP/1.1\r\nHost: x\r\n\r\n", "HTTP/1.1 404 Not Found")]
    [InlineData("POST /wp-content/AppsList.txt HTTP/1.1\r\nHost: x\r\n\r\n", "HTTP/1.1 405 Method Not Allowed")]
    [InlineData("hello\r\n\r\n", "HTTP/1.1 400 Bad Request")]
    [InlineData("HEAD /wp-content/AppsList.txt HTTP/1.1\r\n\r\n", "HTTP/1.1 200 OK")]
    public async Task It_answers_only_what_it_holds(string request, string statusLine)
    {
        var uri = new Uri(_server.BaseAddress);
        // A raw socket can send what an HTTP client would refuse to, such as the bare "hello"
        // line.
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var reader = new StreamReader(stream, Encoding.ASCII);
        // Returns only when the server closes the connection, so the test also depends on it
        // closing after its answer.
        var answer = await reader.ReadToEndAsync();
        Assert.StartsWith(statusLine + "\r\n", answer);
        // An answer to HEAD must end at the blank line after the headers, with no body behind it.
        if (request.StartsWith("HEAD")) Assert.EndsWith("\r\n\r\n", answer);
    }
}

/// <summary>
/// Shares the "Game" collection because xUnit does not run tests of one collection in parallel.
/// </summary>
[Collection("Game")]
public sealed class KitCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("brewzle-kitcmd-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// Runs the command inside the test process, with writers in place of the console, so exit code
    /// and both outputs can be compared exactly.
    /// </summary>
    private (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(CommandLine.Parse(args), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void Kit_sync_on_a_fresh_folder_fetches_the_embedded_kit_and_kit_show_prints_its_three_parts()
    {
        Assert.Equal((0, "no local file\n", ""), Run("--kit-show", "--data-dir", _dir));

        var sync = Run("--kit-sync", "--data-dir", _dir);
        // The error_ line reads AppsList even on success; exit code 0 and isInitializing: true are
        // what tell it from a failure.
        Assert.Equal((0, "isInitializing: true\nerror_: AppsList\n"), (sync.Code, sync.Out));

        var show = Run("--kit-show", "--data-dir", _dir);
        Assert.Equal(0, show.Code);
        using var doc = JsonDocument.Parse(show.Out);
        var root = doc.RootElement;
        // Pins the order of the three parts too, since EnumerateObject follows the document.
        Assert.Equal(new[] { "remoteSettings_Nimo", "appsList", "creativeGroup" }, root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("TessarooPuzzles", root.GetProperty("remoteSettings_Nimo").GetProperty("creativeGroup").GetString());
        Assert.Equal(4, root.GetProperty("appsList").GetProperty("gameList").GetArrayLength());
        Assert.Equal("Brewzle", root.GetProperty("creativeGroup").GetProperty("appNames_GP")[0].GetString());
        // The line break and two spaces show that the JSON is printed indented.
        Assert.Contains("\n  \"appsList\": {", show.Out);
    }

    [Fact]
    public void Kit_sync_against_an_unreachable_server_fails_with_the_status_text()
    {
        var server = Net.FaultServer.ClosedAddress();
        var sync = Run("--kit-sync", "--data-dir", _dir, "--kit-server", server);
        Assert.Equal(1, sync.Code);
        // The name of the failed download and the status text are joined with no separator, and
        // the comparison is exact.
        Assert.Equal("isInitializing: false\nerror_: Could not download file: AppRemoteSettingsCannot connect to destination host (connection refused)\n", sync.Out);
        // A failed sync must leave no kit file behind.
        Assert.Equal("no local file\n", Run("--kit-show", "--data-dir", _dir).Out);
    }

    [Fact]
    public void Kit_show_reports_an_unreadable_file_without_failing()
    {
        File.WriteAllText(Nimo_Ads.FilePath(_dir), "garbage");
        var show = Run("--kit-show", "--data-dir", _dir);
        // On standard output an unreadable file looks the same as a missing one, also with exit
        // code 0; only standard error gives the reason.
        Assert.Equal((0, "no local file\n"), (show.Code, show.Out));
        Assert.Contains("is not readable kit data: the file is not an MS-NRBF stream", show.Err);
    }
}
