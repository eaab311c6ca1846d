namespace Ashveil;

/// <summary>The day-phase boundary a clock change reached; <see cref="None"/> when it reached none.</summary>
public enum TimeEvent { None = 0, Morning = 1, Noon = 2, Dusk = 3, Night = 4 }
