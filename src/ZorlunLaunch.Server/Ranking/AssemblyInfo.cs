using System.Runtime.CompilerServices;

// The ranking tests check the tree's balance and sizes directly.
[assembly: InternalsVisibleTo("ZorlunLaunch.Server.Tests")]
