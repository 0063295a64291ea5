/// <summary>How an enemy's cone looks now; the order is the order of precedence, highest last.</summary>
public enum ConeMood { Patrol, Searching, Bribed, Lured, Caught }
