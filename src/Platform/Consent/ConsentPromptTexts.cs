namespace Platform.Consent;

/// <summary>The words of the tracking-consent dialog: the question, its explanation and the two answers.</summary>
public sealed record ConsentPromptTexts(string Question, string Explanation, string Allow, string Deny);
