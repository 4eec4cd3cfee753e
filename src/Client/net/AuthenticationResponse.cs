namespace Orbis.Services;

/// <summary>Result of <see cref="NakamaService.ConnectAsync"/> and of its sign-in steps.</summary>
public enum AuthenticationResponse
{
    /// <summary>A session exists, the account was fetched and the socket is connected.</summary>
    Authenticated = 0,

    /// <summary>Authentication, the account fetch or the socket connect failed.</summary>
    Error = 1,

    /// <summary>The server had no account for the device id; one was created and the socket is connected.</summary>
    NewAccountCreated = 2,

    /// <summary>Declared by the protocol of the sign-in chain; never produced.</summary>
    UserInfoUpdated = 3,
}
