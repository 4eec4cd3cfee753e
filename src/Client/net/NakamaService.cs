// LOCAL SCAFFOLD, NOT COMMITTED: replaced by the net branch's NakamaService.
using Nakama;
namespace Orbis.Services;
public partial class NakamaService
{
    public string DeviceId { get; set; } = "";
    public IClient Client { get; set; } = null!;
    public ISocket Socket { get; set; } = null!;
    public ISession? Session { get; set; }
    public bool SocketConnected => Socket?.IsConnected ?? false;
    public Func<Task<string?>> WalletFetch { get; set; } = () => Task.FromResult<string?>(null);
    public Task<string?> GetPlayerWalletAsync() => WalletFetch();
}
