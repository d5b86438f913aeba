/*
 * Builds the Info.plist text by filling one XML template with the bundle's version, executable and
 * icon names, which the caller must match to the files it puts in Contents/MacOS and
 * Contents/Resources.
 */
using System.Security;

namespace Redline.Release;

/// <summary>The Info.plist of Redline.app.</summary>
public static class MacBundle
{
    public const string Identifier = "game.redline.Redline";

    public static string InfoPlist(string version, string executable, string iconFile)
    {
        // Turns XML's special characters into entities, so an ampersand in an argument cannot
        // break the plist. Identifier goes in unescaped, so it has to stay free of such
        // characters.
        string E(string s) => SecurityElement.Escape(s);
        return $"""
<?xml version="1.0" encoding="UTF-8"?>
<!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
<plist version="1.0">
<dict>
	<key>CFBundleDevelopmentRegion</key>
	<string>en</string>
	<key>CFBundleDisplayName</key>
	<string>Redline</string>
	<key>CFBundleExecutable</key>
	<string>{E(executable)}</string>
	<key>CFBundleIconFile</key>
	<string>{E(iconFile)}</string>
	<key>CFBundleIdentifier</key>
	<string>{Identifier}</string>
	<key>CFBundleInfoDictionaryVersion</key>
	<string>6.0</string>
	<key>CFBundleName</key>
	<string>Redline</string>
	<key>CFBundlePackageType</key>
	<string>APPL</string>
	<key>CFBundleShortVersionString</key>
	<string>{E(version)}</string>
	<key>CFBundleVersion</key>
	<string>{E(version)}</string>
	<key>LSApplicationCategoryType</key>
	<string>public.app-category.casual-games</string>
	<key>LSMinimumSystemVersion</key>
	<string>14.0</string>
	<key>NSHighResolutionCapable</key>
	<true/>
</dict>
</plist>

""";
    }
}
