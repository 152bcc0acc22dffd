#!/usr/bin/env bash
# Exit 0 when the native toolchain an ahead-of-time build links with is here: clang and the zlib headers.
command -v clang >/dev/null 2>&1 && [ -e /usr/include/zlib.h ]
