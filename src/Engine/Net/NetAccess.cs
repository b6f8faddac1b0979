using System.Runtime.CompilerServices;

// Kept here rather than in the project file so the web-request tests can shorten the time limit.
[assembly: InternalsVisibleTo("Net.Tests")]
