/// <summary>A callback taking the parameter array its creator gave, unchanged.</summary>
public delegate void RunActionParam(object?[]? param);
