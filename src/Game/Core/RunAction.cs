/// <summary>A callback without arguments.</summary>
public delegate void RunAction();
