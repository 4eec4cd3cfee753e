/*
 * Carries a refusal from the code that detects it to the HTTP answer. A handler, a request reader
 * or a helper throws a ServerError, HttpRouter catches it, and GrpcCodes turns its code into the
 * response status while code and message go into the JSON body. Clients receive the enum's numbers
 * as they stand, so the values must not be renumbered.
 */
namespace StandInServer.Core;

/// <summary>The gRPC status codes the game server puts in its error bodies.</summary>
public enum GrpcCode
{
    Ok = 0,
    Cancelled = 1,
    Unknown = 2,
    InvalidArgument = 3,
    DeadlineExceeded = 4,
    NotFound = 5,
    AlreadyExists = 6,
    PermissionDenied = 7,
    ResourceExhausted = 8,
    FailedPrecondition = 9,
    Aborted = 10,
    OutOfRange = 11,
    Unimplemented = 12,
    Internal = 13,
    Unavailable = 14,
    DataLoss = 15,
    Unauthenticated = 16,
}

/// <summary>
/// Several codes share one status, so the status alone does not tell failures apart: 400 can be
/// InvalidArgument (3), FailedPrecondition (9) or OutOfRange (11). Unknown, Internal, DataLoss and
/// numbers outside the enum, which a cast from a scripted fault can bring, end at 500.
/// </summary>
public static class GrpcCodes
{
    /// <summary>The HTTP status the server's gateway answers for a gRPC code.</summary>
    public static int ToHttpStatus(GrpcCode code) => code switch
    {
        GrpcCode.Ok => 200,
        GrpcCode.Cancelled => 499,
        GrpcCode.InvalidArgument or GrpcCode.FailedPrecondition or GrpcCode.OutOfRange => 400,
        GrpcCode.DeadlineExceeded => 504,
        GrpcCode.NotFound => 404,
        GrpcCode.AlreadyExists or GrpcCode.Aborted => 409,
        GrpcCode.PermissionDenied => 403,
        GrpcCode.ResourceExhausted => 429,
        GrpcCode.Unimplemented => 501,
        GrpcCode.Unavailable => 503,
        GrpcCode.Unauthenticated => 401,
        _ => 500,
    };
}

/// <summary>A failure answered to the client as <c>{"code": .., "message": ..}</c>.</summary>
public sealed class ServerError(GrpcCode code, string message) : Exception(message)
{
    public GrpcCode Code { get; } = code;

    public int HttpStatus => GrpcCodes.ToHttpStatus(Code);

    public static ServerError BadInput(string message) => new(GrpcCode.InvalidArgument, message);
    public static ServerError NotFound(string message) => new(GrpcCode.NotFound, message);
    public static ServerError AlreadyExists(string message) => new(GrpcCode.AlreadyExists, message);
    public static ServerError Forbidden(string message) => new(GrpcCode.PermissionDenied, message);
    public static ServerError Unauthenticated(string message) => new(GrpcCode.Unauthenticated, message);
}
