namespace Zarvo.Platform.Preferences;

/// <summary>The product's names for where its preferences live: the data folder, the file, the variable and option that move it.</summary>
/// <param name="FolderName">The folder under the user's data folder.</param>
/// <param name="FileName">The preferences file's name in that folder.</param>
/// <param name="EnvironmentVariable">The environment variable that names another file.</param>
/// <param name="CommandLineOption">The command-line option that names another file (for messages).</param>
public sealed record PreferencesLocationSettings(string FolderName, string FileName, string EnvironmentVariable, string CommandLineOption);
