namespace InformationCollection.Clients;

/// <summary>A named string parameter of a Firebase event.</summary>
public readonly record struct FirebaseParameter(string Name, string Value);
