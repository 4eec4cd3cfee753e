/*
 * Checks how CheckReceipt sorts failed calls: a scripted error code or a stopped server goes in,
 * and Refused or Unanswered comes out. The difference matters because a refused receipt is
 * finished with, while an unanswered one stays pending.
 */
using Client.Tests.MetagameCalls;
using StandInServer.Core;
using StandInServer.Rpc;
using TexasHoldem.Store;

namespace Client.Tests.Economy.Store;

public class ReceiptCheckTests
{
    public static TheoryData<GrpcCode, ReceiptCheck> Answers => new()
    {
        // The server looked at the receipt and said no: asking again changes nothing.
        { GrpcCode.InvalidArgument, ReceiptCheck.Refused },
        { GrpcCode.PermissionDenied, ReceiptCheck.Refused },
        { GrpcCode.NotFound, ReceiptCheck.Refused },
        { GrpcCode.AlreadyExists, ReceiptCheck.Refused },
        // No answer about the receipt: the purchase stays pending and is asked about again.
        { GrpcCode.Unavailable, ReceiptCheck.Unanswered },
        { GrpcCode.Internal, ReceiptCheck.Unanswered },
        { GrpcCode.Unauthenticated, ReceiptCheck.Unanswered },
        { GrpcCode.DeadlineExceeded, ReceiptCheck.Unanswered },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_server_error_is_a_refusal_only_when_it_is_about_the_receipt(GrpcCode code, ReceiptCheck expected)
    {
        using var h = MetagameHarness.Start();
        // Scripts the answer to "10010", the call CheckReceipt makes, so it must be set before the
        // call.
        h.Reply("10010", RpcReply.Error(code, "scripted"));

        Assert.Equal(expected, h.Run(() => h.Module.CheckReceipt("r", Metagame.OfferCode.Unspecified, "t")));
    }

    [Fact]
    public void A_server_that_does_not_answer_leaves_the_receipt_unanswered()
    {
        using var h = MetagameHarness.Start();
        // Stopping the server first leaves the call with no status from it at all, unlike the
        // scripted errors above, and this too must not count as a refusal.
        h.Run(async () => await h.Server.DisposeAsync());

        Assert.Equal(ReceiptCheck.Unanswered, h.Run(() => h.Module.CheckReceipt("r", Metagame.OfferCode.Unspecified, "t")));
    }
}
