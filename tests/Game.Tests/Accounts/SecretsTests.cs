/*
 * Plays through a guest sign-in, the creation and linking of a Dunmarrow ID and a cloud save, then
 * searches the phone's log and data folder for the secrets used on the way. The secrets are the
 * typed password, both session tokens and the codes a RecordingHandler saw in request bodies.
 */
using System.Text.RegularExpressions;
using Dunmarrow.Game.Tests.Online;

namespace Dunmarrow.Game.Tests.Accounts;

public sealed class SecretsTests
{
    [Fact]
    public async Task No_password_token_or_server_code_reaches_the_log_or_a_file_in_the_clear()
    {
        await using var service = await LoopbackService.StartAsync();
        string folder = Directory.CreateTempSubdirectory("dunmarrow-secrets-").FullName;
        var recorder = new RecordingHandler();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false, folder: folder, handler: recorder);
        var a = Account.Refs(phone);
        phone.Refs.GameData.playerStatsData.matches = 3;
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());

        // A new Dunmarrow ID made in the window, then linked, the way a player does it.
        Task flow;
        // The link waits for the window to be answered, so its task is kept and checked for
        // completion after the clicks below.
        using (phone.World.Enter()) flow = Account.Gpg(phone).LinkGuestAccount();
        online.StepSeconds(0.3f);
        using (phone.World.Enter()) a.IdCreateButton.Click();
        // A random part keeps the name free: "u" and 12 hexadecimal digits, 13 characters in all.
        string user = "u" + Guid.NewGuid().ToString("N")[..12];
        (a.IdUsername.Text, a.IdPassword.Text, a.IdDisplayName.Text) = (user, Account.Password, "Anvil Prime");
        using (phone.World.Enter()) a.IdSignInButton.Click();
        online.StepUntil(() => flow.IsCompleted, "the link", 5);
        Assert.Equal("Account successfully bind to Dunmarrow ID.", phone.Message);
        online.Run(phone, () => a.Cloud.SaveCloud(true));

        var connection = Account.Services(phone).Connection;
        var codes = recorder.Requests.SelectMany(r => Regex.Matches(r, "\"code\":\"([^\"]+)\"").Select(m => m.Groups[1].Value)).ToList();
        // If the pattern matched nothing, the loop below would pass without having looked for a
        // single code.
        Assert.NotEmpty(codes);
        string[] secrets = [Account.Password, connection.SessionToken!, connection.PlatformToken!, .. codes];
        List<string> log;
        // The log is copied under its lock, because lines may still be added while the loop reads.
        lock (phone.Log) log = [.. phone.Log];
        foreach (var secret in secrets)
        {
            Assert.DoesNotContain(log, line => line.Contains(secret, StringComparison.Ordinal));
            // Files are compared as text, so this finds a secret stored as it is, not one in an
            // encoded form.
            foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
                Assert.DoesNotContain(secret, File.ReadAllText(file), StringComparison.Ordinal);
        }
        Assert.Equal("", Account.Gpg(phone).GooglePlayToken);
    }
}
