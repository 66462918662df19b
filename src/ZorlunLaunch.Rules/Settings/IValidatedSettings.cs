namespace ZorlunLaunch.Settings;

/// <summary>
/// Settings whose values must fit together. <see cref="SettingsLoader"/> calls <see cref="Validate"/>
/// after reading the file; it throws a <see cref="SettingsException"/> naming the file and field.
/// </summary>
public interface IValidatedSettings
{
    void Validate(string fileName);
}
