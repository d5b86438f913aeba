#!/usr/bin/env bash
# The release archives: ./release.sh [RID...] builds dist/redline-VERSION-RID.tar.gz (linux-x64) and
# dist/redline-VERSION-RID.zip (win-x64, osx-x64, osx-arm64); all four without arguments.
# Each holds a self-contained program precompiled by the SDK, its native libraries and fonts, a player README
# and THIRD-PARTY-NOTICES.txt written from the packages shipped.
#
# The Linux program is built with Native AOT where that holds (the code compiles with no trim or AOT warning and
# clang or gcc links it), else ReadyToRun: REDLINE_LINUX_BUILD=auto (the default), aot (Native AOT or fail) or
# readytorun. The others are always ReadyToRun: Native AOT cannot compile for another system.
#
# Exit codes: 0 built, 1 a build step failed, 2 this machine cannot build them (said why).
set -euo pipefail
cd "$(dirname "$0")"
root=$PWD

refuse() { echo "release: $*" >&2; exit 2; }

all=(linux-x64 win-x64 osx-x64 osx-arm64)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=("${all[@]}")
for rid in "${rids[@]}"; do
  case " ${all[*]} " in *" $rid "*) ;; *) refuse "unknown system '$rid' (known: ${all[*]})" ;; esac
done

[ "$(uname -s)" = Linux ] && [ "$(uname -m)" = x86_64 ] ||
  refuse "the release archives are built on Linux x86-64, and this is $(uname -s) $(uname -m)"
command -v dotnet >/dev/null 2>&1 || refuse "the .NET 10 SDK is needed and there is no dotnet on PATH"
dotnet --list-sdks 2>/dev/null | grep -q '^10\.' ||
  refuse "the .NET 10 SDK is needed; this machine has: $(dotnet --list-sdks 2>/dev/null | cut -d' ' -f1 | tr '\n' ' ')"

linux_build=${REDLINE_LINUX_BUILD:-auto}
case $linux_build in auto | readytorun | aot) ;; *) refuse "REDLINE_LINUX_BUILD is 'auto', 'readytorun' or 'aot', not '$linux_build'" ;; esac
if [ "$linux_build" = auto ] && ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then
  echo "release: no clang or gcc to link Native AOT: the Linux program is ReadyToRun" >&2
  linux_build=readytorun
fi
if [ "$linux_build" = aot ] && [[ " ${rids[*]} " == *" linux-x64 "* ]]; then
  command -v clang >/dev/null 2>&1 || command -v gcc >/dev/null 2>&1 ||
    refuse "Native AOT links with clang or gcc and neither is installed (Debian: apt-get install clang zlib1g-dev)"
fi

# The icons are drawn by the game itself, in a hidden window: that needs a display, or a virtual one.
display=()
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  command -v xvfb-run >/dev/null 2>&1 ||
    refuse "the icons are drawn in a window and there is no display and no xvfb-run (Debian: apt-get install xvfb)"
  display=(xvfb-run -a -s "-screen 0 640x480x24")
fi

work=$root/obj/release
dist=$root/dist
mkdir -p "$work" "$dist"
step() { printf '\nrelease: %s\n' "$*"; }
seconds() { echo $(($(date +%s) - $1)); }

step "the game for this machine (it draws the icons) and the packer"
dotnet build src/Redline.Desktop -c Release -nologo -v quiet
dotnet build tools/Redline.Release -c Release -nologo -v quiet
prop() { dotnet msbuild src/Redline.Desktop/Redline.Desktop.csproj -getProperty:"$1"; }
version=$(prop Version)
runtime_version=$(prop BundledNETCoreAppPackageVersion)
nuget_root=$(prop NuGetPackageRoot)
nuget_root=${nuget_root:-$HOME/.nuget/packages/}

step "icons"
rm -rf "$work/icons"
"${display[@]}" dotnet src/Redline.Desktop/bin/Release/net10.0/Redline.Desktop.dll --export-icons "$work/icons" >/dev/null

# A build of its own per system, apart from the everyday build's output: its restore is the one the notices read.
publish() { # RID ARGS...
  local rid=$1; shift
  artifacts=$work/$rid/artifacts
  rm -rf "$artifacts" "$work/$rid/publish"
  # ContinuousIntegrationBuild: source paths in stack traces read /_/..., not the folder of whoever built it.
  dotnet publish src/Redline.Desktop -c Release -r "$rid" -nologo -v quiet -p:GameRelease=true -p:DebugType=embedded -p:ContinuousIntegrationBuild=true \
    -p:GenerateDocumentationFile=false -p:GameIconFile="$work/icons/redline.ico" "$@" --artifacts-path "$artifacts" -o "$work/$rid/publish"
}

for rid in "${rids[@]}"; do
  start=$(date +%s)
  built=
  if [ "$rid" = linux-x64 ] && [ "$linux_build" != readytorun ]; then
    step "$rid (Native AOT)"
    if publish "$rid" -p:PublishAot=true -p:StripSymbols=true > "$work/aot.log" 2>&1; then
      built=yes
    elif [ "$linux_build" = aot ]; then
      cat "$work/aot.log" >&2
      echo "release: the Native AOT build of $rid failed" >&2
      exit 1
    else
      # Until the code compiles without a trim or AOT warning, Native AOT does not hold: say why, then build the other way.
      echo "release: Native AOT does not hold for this code yet ($(grep -c 'error IL' "$work/aot.log") trim/AOT warnings, the first:" >&2
      grep -m 3 -o 'error IL[0-9]*:[^[]*' "$work/aot.log" | sed 's/^/  /' >&2
      echo "); the Linux program is ReadyToRun" >&2
    fi
  fi
  if [ -z "$built" ]; then
    step "$rid (ReadyToRun)"
    if ! publish "$rid"; then
      echo "release: the $rid build failed (a runtime pack that could not be restored says so above)" >&2
      exit 1
    fi
  fi
  rm -f "$dist"/redline-*-"$rid".tar.gz "$dist"/redline-*-"$rid".zip
  runtime=$nuget_root/microsoft.netcore.app.runtime.$rid/$runtime_version
  [ -d "$runtime" ] || runtime=$(dirname "$(readlink -f "$(command -v dotnet)")")
  dotnet tools/Redline.Release/bin/Release/net10.0/Redline.Release.dll package --rid "$rid" --version "$version" \
    --publish "$work/$rid/publish" --icons "$work/icons" --assets "$artifacts/obj/Redline.Desktop/project.assets.json" \
    --runtime "$runtime" --runtime-version "$runtime_version" --font-licence assets/fonts/LICENSE-OFL.txt \
    --stage "$work/$rid/stage" --out "$dist"
  echo "release: $rid took $(seconds "$start") s"
done
