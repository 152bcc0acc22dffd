using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Shardcup.Tests")]
