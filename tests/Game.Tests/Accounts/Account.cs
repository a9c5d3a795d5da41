using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.Tests.Online;
using Dunmarrow.Online;

namespace Dunmarrow.Game.Tests.Accounts;

/// <summary>The account's pieces of a test phone, and Dunmarrow IDs made on the service for a test.</summary>
internal static class Account
{
    public const string Password = "correct horse 42";

    public static Game.Scenes.AccountRefs Refs(MatchPhone phone) => phone.Refs.Account;

    public static GPGManager Gpg(MatchPhone phone) => phone.Refs.Account.Gpg;

    public static OnlineServices Services(MatchPhone phone) => phone.World.Instances.Get<OnlineServices>()!;

    /// <summary>A new Dunmarrow ID with a unique username; answers the username.</summary>
    public static string NewId(Uri address, string displayName)
    {
        string user = "u" + Guid.NewGuid().ToString("N")[..12];
        using var client = new OnlineServices(address, Directory.CreateTempSubdirectory("dunmarrow-id-").FullName);
        client.Platform.CreateAccountAsync(user, Password, displayName).GetAwaiter().GetResult();
        return user;
    }

    /// <summary>The phone's Dunmarrow ID signed in, as a remembered session would have it.</summary>
    public static void SignInId(OnlinePhones online, MatchPhone phone, string user) =>
        online.Run(phone, () => Services(phone).Platform.AuthenticateAsync(user, Password));

    /// <summary>A guest of its own that links the Dunmarrow ID, so the ID belongs to another account.</summary>
    public static void LinkElsewhere(Uri address, string user)
    {
        using var client = new OnlineServices(address, Directory.CreateTempSubdirectory("dunmarrow-other-").FullName);
        client.Authentication.SignInAnonymouslyAsync().GetAwaiter().GetResult();
        client.Platform.AuthenticateAsync(user, Password).GetAwaiter().GetResult();
        string code = client.Platform.RequestServerSideAccessAsync().GetAwaiter().GetResult();
        client.Authentication.LinkWithPlatformCodeAsync(code).GetAwaiter().GetResult();
    }

    public static bool Shown(Engine.Component c) => c.GameObject.ActiveSelf;
}
