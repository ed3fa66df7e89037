#!/bin/sh
# Signs Playroom.app ad hoc and seals it, on a Mac (Apple's codesign runs only there):
#   sh packaging/macos/sign.sh out/release/Playroom-VERSION-osx-arm64.zip
# Every Mach-O library inside is signed first, then the bundle itself with the app id, which signs
# the program and writes Contents/_CodeSignature/CodeResources over everything else; the zip is
# then made again with ditto, which keeps the signature. A downloaded copy then meets Gatekeeper's
# usual "unidentified developer" question, not the "damaged" refusal of an unsealed bundle.
set -eu

zip=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
id=com.littleowlstudio.Playroom
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

ditto -x -k "$zip" "$work"
app="$work/Playroom.app"
for library in "$app"/Contents/MacOS/*.dylib; do
    codesign --force --sign - --timestamp=none "$library"
done
codesign --force --sign - --timestamp=none --identifier "$id" "$app"
codesign --verify --deep --strict --verbose=2 "$app"
rm -f "$zip"
ditto -c -k --keepParent "$app" "$zip"
echo "Signed and sealed: $zip"
