/*
 * Checks remote procedure calls made over HTTP and over the socket against handlers registered by
 * id on the server. A handler is either a fixed RpcReply or a function of the call, and its result
 * is judged by what the Nakama client returns or throws. The server's record shows which calls
 * arrived, with payload and channel; the stall tests also wait on it to know a request has landed
 * before they judge its missing reply.
 */
using Nakama;
using StandInServer.Core;
using StandInServer.Recording;
using StandInServer.Rpc;

namespace StandInServer.Tests;

public sealed class RpcTests
{
    [Fact]
    public async Task Http_and_socket_calls_reach_the_handler_with_user_and_payload_and_are_recorded_in_order()
    {
        await using var h = await Harness.StartAsync();
        // An empty payload is written as null, because nothing at all after "got": would make the
        // reply invalid JSON.
        h.Server.Rpc.Register("echo", call => RpcReply.Ok($"{{ \"user\": \"{call.UserId}\", \"got\": {(call.Payload == "" ? "null" : call.Payload)} }}"));
        var session = await h.SignInAsync("a");
        var socket = await h.ConnectAsync(session);

        var http = await h.Client.RpcAsync(session, "echo", "{ \"n\": 1 }");
        var httpNoPayload = await h.Client.RpcAsync(session, "echo");
        var viaSocket = await socket.RpcAsync("echo", "{ \"n\": 2 }");

        Assert.Equal($"{{ \"user\": \"{session.UserId}\", \"got\": {{ \"n\": 1 }} }}", http.Payload);
        Assert.Contains("\"got\": null", httpNoPayload.Payload);
        Assert.Equal("echo", viaSocket.Id);
        Assert.Contains("{ \"n\": 2 }", viaSocket.Payload);
        var calls = h.Server.Record.Rpcs("echo");
        // Each call is awaited before the next starts, so the recorded order is fixed. The call
        // made without a payload is recorded as an empty string, not null.
        Assert.Equal(
            [("{ \"n\": 1 }", RpcChannel.Http), ("", RpcChannel.Http), ("{ \"n\": 2 }", RpcChannel.Socket)],
            calls.Select(c => (c.Payload, c.Channel)));
        Assert.All(calls, c => Assert.Equal(session.UserId, c.UserId));
    }

    [Theory]
    [InlineData(GrpcCode.InvalidArgument, 400)]
    [InlineData(GrpcCode.NotFound, 404)]
    [InlineData(GrpcCode.AlreadyExists, 409)]
    [InlineData(GrpcCode.PermissionDenied, 403)]
    [InlineData(GrpcCode.Unauthenticated, 401)]
    public async Task Handler_errors_reach_the_http_caller_with_status_and_code(GrpcCode code, int status)
    {
        await using var h = await Harness.StartAsync();
        h.Server.Rpc.Register("fail", RpcReply.Error(code, "Club name already exists"));
        var session = await h.SignInAsync("a");

        var e = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.RpcAsync(session, "fail", "{ }"));
        // The HTTP status and the gRPC code reach the caller separately; NotFound, for instance,
        // gives 404 and 5.
        Assert.Equal((status, (int)code), (e.StatusCode, e.GrpcStatusCode));
        Assert.Equal("Club name already exists", e.Message);
    }

    [Fact]
    public async Task Unknown_ids_answer_function_not_found_on_both_channels_and_socket_errors_fault_the_call()
    {
        await using var h = await Harness.StartAsync();
        // This handler throws instead of returning an error reply, and the message must still
        // reach the caller.
        h.Server.Rpc.Register("boom", _ => throw ServerError.Forbidden("no chips"));
        var session = await h.SignInAsync("a");
        var socket = await h.ConnectAsync(session);

        // Nothing is registered under this id, so the server itself has to answer with the error.
        var http = await Assert.ThrowsAsync<ApiResponseException>(() => h.Client.RpcAsync(session, "10999", "{ }"));
        Assert.Equal((404, 5), (http.StatusCode, http.GrpcStatusCode));
        // Over the socket only the message text is checked, not a status code or an exact
        // exception type.
        var sock = await Assert.ThrowsAnyAsync<Exception>(() => socket.RpcAsync("10999", "{ }"));
        Assert.Contains("RPC function not found", sock.Message);
        var thrown = await Assert.ThrowsAnyAsync<Exception>(() => socket.RpcAsync("boom", "{ }"));
        Assert.Contains("no chips", thrown.Message);
        // The socket stays usable after errors.
        h.Server.Rpc.Register("ok", RpcReply.Ok("{ }"));
        Assert.Equal("{ }", (await socket.RpcAsync("ok")).Payload);
    }

    [Fact]
    public async Task Replacing_a_handler_and_delayed_replies()
    {
        await using var h = await Harness.StartAsync();
        h.Server.Rpc.Register("x", RpcReply.Ok("{ \"v\": 1 }"));
        // Registering an id again replaces the earlier handler, so the call must return 2. The 50
        // ms delay shows that a late reply still completes the call.
        h.Server.Rpc.Register("x", RpcReply.Ok("{ \"v\": 2 }").After(TimeSpan.FromMilliseconds(50)));
        var session = await h.SignInAsync("a");

        var reply = await h.Client.RpcAsync(session, "x");
        Assert.Equal("{ \"v\": 2 }", reply.Payload);
    }

    [Fact]
    public async Task Stalled_socket_replies_time_out_the_call_until_released()
    {
        await using var h = await Harness.StartAsync();
        h.Server.Rpc.Register("x", RpcReply.Ok("{ }"));
        var session = await h.SignInAsync("a");
        // The one-second send timeout makes the stalled call below fail quickly.
        var socket = await h.ConnectAsync(session, sendTimeoutSec: 1);

        h.Server.StallReplies(http: false, socket: true);
        var stalled = socket.RpcAsync("x");
        // Once the request is on record, the failure below comes from the held reply and not from
        // a request that never arrived.
        await h.Server.Record.WaitForAsync<RpcReceived>(r => r.Id == "x");
        await Assert.ThrowsAnyAsync<Exception>(() => stalled.Within());
        h.Server.ReleaseStalledReplies();
        // The first call has already failed, so release is proved with a new call on the same
        // socket.
        Assert.Equal("{ }", (await socket.RpcAsync("x").Within()).Payload);
    }

    [Fact]
    public async Task Stalled_http_replies_are_held_until_released()
    {
        await using var h = await Harness.StartAsync();
        h.Server.Rpc.Register("x", RpcReply.Ok("{ }"));
        var session = await h.SignInAsync("a");

        h.Server.StallReplies(http: true, socket: false);
        var held = h.Client.RpcAsync(session, "x");
        await h.Server.Record.WaitForAsync<RpcReceived>(r => r.Id == "x");
        // Checked only after the server has recorded the request; any earlier, an unfinished task
        // could just mean the request was still on its way.
        Assert.False(held.IsCompleted);
        h.Server.ReleaseStalledReplies();
        // Unlike the socket test, the original call is still waiting here and gets its own reply
        // after the release.
        Assert.Equal("{ }", (await held.Within()).Payload);
    }
}
