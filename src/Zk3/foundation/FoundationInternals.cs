using System.Runtime.CompilerServices;

[assembly: InternalsVisibleTo("Pelnor.Zk3.Tests")]
