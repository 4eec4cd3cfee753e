using System.Runtime.CompilerServices;

// The client's test projects, split by area so that they run side by side, and the harnesses they share.
[assembly: InternalsVisibleTo("Client.Tests")]
[assembly: InternalsVisibleTo("Client.Table.Tests")]
[assembly: InternalsVisibleTo("Client.TableLife.Tests")]
[assembly: InternalsVisibleTo("Client.TableAway.Tests")]
[assembly: InternalsVisibleTo("Client.Tutorial.Tests")]
[assembly: InternalsVisibleTo("Client.Economy.Tests")]
[assembly: InternalsVisibleTo("Client.Social.Tests")]
[assembly: InternalsVisibleTo("Client.Layout.Tests")]
[assembly: InternalsVisibleTo("Client.TestKit")]
