// Drafts the town layouts under content/layouts; the committed files are what the game reads.
Console.Error.WriteLine("layoutgen: not written yet");
return 1;
