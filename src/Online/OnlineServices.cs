/*
 * Builds one ServiceConnection and hands it to each service, so the session token that
 * Authentication stores there goes out with the lobby, cloud save and leaderboard calls.
 */
namespace Dunmarrow.Online;

/// <summary>Every service class over one connection and one sign-in: what the game holds to reach the back end.</summary>
public sealed class OnlineServices : IDisposable
{
    public OnlineServices(Uri baseAddress, string dataFolder, RetryPolicy? retry = null, HttpMessageHandler? handler = null)
    {
        Connection = new ServiceConnection(baseAddress, retry, handler);
        // Both account services share this store because each save loads the file, changes one
        // token and rewrites the whole.
        var credentials = new CredentialStore(dataFolder);
        Authentication = new AuthenticationService(Connection, credentials);
        Platform = new PlatformAccountService(Connection, credentials);
        Lobbies = new LobbyService(Connection);
        Relay = new RelayService(Connection);
        CloudSave = new CloudSaveService(Connection);
        Leaderboards = new LeaderboardService(Connection);
    }

    public ServiceConnection Connection { get; }

    public AuthenticationService Authentication { get; }

    public PlatformAccountService Platform { get; }

    public LobbyService Lobbies { get; }

    public RelayService Relay { get; }

    public CloudSaveService CloudSave { get; }

    public LeaderboardService Leaderboards { get; }

    /// <summary>
    /// Ends the connection shared by the services above, so none of them should be used afterwards.
    /// </summary>
    public void Dispose() => Connection.Dispose();
}
