#!/usr/bin/env bash
# Makes the players' archives of Tarvo: for each target system a self-contained single-file
# ReadyToRun build (the ReadyToRun publish profile, so every players' build is the same) with
# Raylib's native library beside it, the packed assets, LICENSE, the third-party notices and a
# players' README, as a .tar.gz (Linux, macOS) or a .zip (Windows); the debugging symbols go into
# an archive of their own. See --help.
set -euo pipefail

targets=(linux-x64 win-x64 osx-arm64)

usage() {
    cat <<USAGE
Usage: tools/release/make.sh RID... --out DIR [--cipher FILE]

Makes the players' archives of Tarvo into DIR, one per RID:
  Tarvo-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows), and beside it
  Tarvo-VERSION-RID-symbols.tar.gz (or .zip), the debugging symbols of that build.

Targets (RID):
  linux-x64    Linux on x86-64 (glibc)
  win-x64      Windows on x86-64
  osx-arm64    macOS on Apple silicon
  (no linux-arm64: the Raylib-cs package carries no native Raylib for it)

The release's cipher key and vector come from TARVO_CIPHER_KEY and TARVO_CIPHER_IV, or from
--cipher FILE (a file in the form of settings/cipher.settings.json; it wins over the variables),
never the development pair in settings/cipher.settings.json: the build refuses it. Run from
anywhere; needs the .NET SDK and tar, gzip and zip.
USAGE
}

fail() {
    echo "make.sh: $*" >&2
    exit 2
}

rids=()
out=""
cipher=""
while [[ $# -gt 0 ]]; do
    case "$1" in
        -h|--help) usage; exit 0 ;;
        --out) [[ $# -ge 2 && -n "$2" ]] || fail "--out needs a folder"; out="$2"; shift 2 ;;
        --out=*) out="${1#--out=}"; [[ -n "$out" ]] || fail "--out needs a folder"; shift ;;
        --cipher) [[ $# -ge 2 && -n "$2" ]] || fail "--cipher needs a file"; cipher="$2"; shift 2 ;;
        --cipher=*) cipher="${1#--cipher=}"; [[ -n "$cipher" ]] || fail "--cipher needs a file"; shift ;;
        -*) fail "unknown option '$1' (see --help)" ;;
        *)
            known=0
            for t in "${targets[@]}"; do [[ "$1" == "$t" ]] && known=1; done
            [[ $known == 1 ]] || fail "unknown target '$1'; the targets are ${targets[*]} (see --help)"
            rids+=("$1"); shift ;;
    esac
done
[[ ${#rids[@]} -gt 0 ]] || fail "name at least one target: ${targets[*]} (see --help)"
[[ -n "$out" ]] || fail "--out DIR is missing (see --help)"
for tool in dotnet tar gzip zip; do
    command -v "$tool" >/dev/null || fail "$tool is not on the PATH"
done

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
if [[ -n "$cipher" ]]; then
    [[ -f "$cipher" ]] || fail "--cipher: there is no file $cipher"
    cipher="$(cd "$(dirname "$cipher")" && pwd)/$(basename "$cipher")"
fi
mkdir -p "$out"
out="$(cd "$out" && pwd)"
version="$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
[[ -n "$version" ]] || fail "no <Version> in Directory.Build.props"

work="$(mktemp -d "${TMPDIR:-/tmp}/tarvo-release.XXXXXX")"
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The release's cipher settings file, checked and written once by the packer (which knows the
# cipher's rules); the builds then read that file alone, so the variables are left out of them.
echo "make.sh: the release's cipher settings"
dotnet build "$root/tools/Packer" -c Release --nologo -v quiet -clp:ErrorsOnly -clp:NoSummary >&2
mkdir -m 700 "$work/cipher"
packer_args=(--release-cipher "$root/settings/cipher.settings.json" "$work/cipher/cipher.settings.json")
[[ -z "$cipher" ]] || packer_args+=(--cipher "$cipher")
if ! dotnet "$root/tools/Packer/bin/Release/net10.0/Tarvo.Packer.dll" "${packer_args[@]}"; then
    echo "make.sh: no release made" >&2
    exit 1
fi

for rid in "${rids[@]}"; do
    name="Tarvo-$version-$rid"
    stage="$work/stage/$name"
    symbols="$work/symbols/$name-symbols"
    echo "make.sh: $name"
    start=$SECONDS
    # Its own output folders (--artifacts-path), so a release never mixes with the development builds.
    env -u TARVO_CIPHER_KEY -u TARVO_CIPHER_IV dotnet publish "$root/src/App" \
        -p:PublishProfile=ReadyToRun -r "$rid" --self-contained true -p:PublishSingleFile=true \
        -p:TarvoRelease=true -p:TarvoCipherFile="$work/cipher/cipher.settings.json" \
        --artifacts-path "$work/artifacts" -o "$stage" --nologo -v quiet -clp:ErrorsOnly

    mkdir -p "$symbols"
    find "$stage" -name '*.pdb' -exec mv -t "$symbols" {} +
    if [[ -n "$(find "$stage" -name '*.xml' -o -name '*.pdb' -o -name '*.dbg')" ]]; then
        fail "$name: documentation or symbol files left in the build"
    fi
    # Every player reads the settings beside the executable, whoever unpacked it.
    chmod 644 "$stage/cipher.settings.json"
    cp "$root/LICENSE" "$root/THIRD-PARTY-NOTICES.md" "$stage/"
    sed "s/@VERSION@/$version/g; s/@RID@/$rid/g" "$root/tools/release/README.txt" > "$stage/README.txt"

    case "$rid" in
        win-*)
            rm -f "$out/$name.zip" "$out/$name-symbols.zip"
            (cd "$work/stage" && zip -qr -X "$out/$name.zip" "$name")
            (cd "$work/symbols" && zip -qr -X "$out/$name-symbols.zip" "$name-symbols")
            archive="$out/$name.zip" ;;
        *)
            tar -C "$work/stage" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
            tar -C "$work/symbols" --owner=0 --group=0 -czf "$out/$name-symbols.tar.gz" "$name-symbols"
            archive="$out/$name.tar.gz" ;;
    esac
    echo "make.sh: $archive ($(du -k "$archive" | cut -f1) KiB, $((SECONDS - start)) s)"
done
