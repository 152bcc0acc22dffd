using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Shardcup.Tests")]
[assembly: InternalsVisibleTo("Shardcup.Bench")]
